namespace Pastimes.Tests.Support;

/// <summary>A fact about Linux behaviour; elsewhere it is skipped with the reason given.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute(string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = reason;
        }
    }
}

/// <summary>A theory about Linux behaviour; elsewhere it is skipped with the reason given.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute(string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = reason;
        }
    }
}
