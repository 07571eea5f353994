using System.Runtime.InteropServices;
using System.Runtime.InteropServices.Marshalling;
using Pastimes.Platform;

namespace Pastimes.Desktop.Uia;

/// <summary>
/// Says an announcement with UiaRaiseNotificationEvent, which Windows has had since 10 (1709):
/// looked up as the program runs, since an older system, and Wine, may have none. Without it
/// nothing is said by this way, and the log says so once.
/// </summary>
internal sealed unsafe class UiaNotifier
{
    private const string ActivityId = "Pastimes.Announcement";

    private readonly delegate* unmanaged[Stdcall]<void*, int, int, nint, nint, int> _raise;

    private UiaNotifier(delegate* unmanaged[Stdcall]<void*, int, int, nint, nint, int> raise) => _raise = raise;

    public static UiaNotifier Resolve(IDebugLog log)
    {
        if (NativeLibrary.TryLoad("uiautomationcore.dll", out var library) && NativeLibrary.TryGetExport(library, "UiaRaiseNotificationEvent", out var raise))
        {
            return new UiaNotifier((delegate* unmanaged[Stdcall]<void*, int, int, nint, nint, int>)raise);
        }

        log.Write("UI Automation: this system has no UiaRaiseNotificationEvent, so announcements are not raised");
        return new UiaNotifier(null);
    }

    /// <summary>A polite announcement waits for what is being read; an assertive one goes first.</summary>
    public void Say(UiaElement root, Announcement announcement)
    {
        if (_raise == null)
        {
            return;
        }

        var processing = announcement.Politeness == Politeness.Assertive ? UiaIds.NotificationProcessingImportantAll : UiaIds.NotificationProcessingAll;
        var text = Marshal.StringToBSTR(announcement.Text);
        var activity = Marshal.StringToBSTR(ActivityId);
        var pointer = ComInterfaceMarshaller<IRawElementProviderSimple>.ConvertToUnmanaged(root);
        _raise(pointer, UiaIds.NotificationKindOther, processing, text, activity);
        ComInterfaceMarshaller<IRawElementProviderSimple>.Free(pointer);
        Marshal.FreeBSTR(activity);
        Marshal.FreeBSTR(text);
    }
}
