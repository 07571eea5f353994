using Pastimes.Platform;
using Raylib_cs;

namespace Pastimes.Desktop;

/// <summary>
/// raylib's audio behind the runtime's audio sources. Each source gets a playback of its own so
/// effects overlap: a one-shot plays an alias of its clip's sound, loaded once per file; a looping
/// source streams its file as music, which raylib wraps to the start without a gap. The device
/// opens when the host says so (after the first frame is on screen); until then, and for good if
/// no device opens, sources keep their state and play silently.
/// </summary>
public sealed partial class RaylibAudio : IAudio, IDisposable
{
    /// <summary>How long the sound device may take to open before the app gives up on it.</summary>
    public static readonly TimeSpan OpenLimit = TimeSpan.FromSeconds(3);

    /// <summary>How long closing the sound device may take before the app leaves without it.</summary>
    public static readonly TimeSpan CloseLimit = TimeSpan.FromSeconds(2);

    /// <summary>
    /// How long past its length a one-shot may still say it is playing before it is taken as over:
    /// a device whose server died stops playing without a word, and its sounds would ring for ever.
    /// </summary>
    public static readonly TimeSpan RingOutMargin = TimeSpan.FromSeconds(1);

    /// <summary>How often, in seconds, a resting window looks whether the sound device has opened.</summary>
    private const double OpeningPoll = 0.05;

    /// <summary>
    /// Frames in each half of a music stream's buffer, at the file's rate: 1.5 s of our 22.05 kHz
    /// sounds, so a resting window wakes to feed it little more than once a second.
    /// </summary>
    private const int StreamBufferFrames = 32768;

    private readonly IDebugLog _log;
    private readonly string _assets;
    private readonly Dictionary<AudioSource, Playback> _playbacks = [];
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    /// <summary>Playbacks that are playing: the only ones the per-frame update looks at.</summary>
    private readonly List<Playback> _playing = [];

    /// <summary>One-shots whose source has gone, left to ring out: a button's click outlives the screen it left.</summary>
    private readonly List<Playback> _ringing = [];
    private readonly bool _verbose;
    private readonly Func<bool> _openDevice;
    private Device _device;
    private float _listenerVolume = 1;
    private Thread? _opening;
    private System.Diagnostics.Stopwatch _openingFor = new();
    private bool _openedReady;

    public RaylibAudio(IDebugLog log, string? assetsFolder = null, bool verbose = false)
        : this(log, OpenRaylibDevice, assetsFolder, verbose)
    {
    }

    /// <param name="openDevice">Opens the device and says whether it is ready; may block. Without a
    /// sound device, the soak plays one that is missing or never answers through it.</param>
    internal RaylibAudio(IDebugLog log, Func<bool> openDevice, string? assetsFolder = null, bool verbose = false)
    {
        _log = log;
        _verbose = verbose;
        _openDevice = openDevice;
        _assets = assetsFolder ?? AppFolders.Assets;
    }

    private enum Device
    {
        NotOpened,
        Open,
        Silent,
    }

    private bool IsOpen => _device == Device.Open;

    /// <summary>Whether the device is still being opened: neither taken up nor given up on.</summary>
    internal bool IsOpening => _opening is not null;

    /// <summary>Whether the device opened and is in use.</summary>
    internal bool IsInUse => IsOpen;

    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = Math.Clamp(value, 0, 1);
            if (IsOpen)
            {
                Raylib.SetMasterVolume(_listenerVolume);
            }
        }
    }

    /// <summary>
    /// Starts opening the sound device, off the main thread: a sound server that takes the
    /// connection and never answers would otherwise hold the window. Sources asked to play before
    /// it opens start playing once it has; after <see cref="OpenLimit"/> the app plays silently.
    /// </summary>
    public void Open()
    {
        if (_device != Device.NotOpened || _opening is not null)
        {
            return;
        }

        AskForShortLatency();
        if (!_verbose)
        {
            NativeNoise.QuietAudioLibraries();
        }

        // Nothing else touches raylib's audio until the opening thread has ended and been joined.
        _opening = new Thread(static state =>
        {
            var audio = (RaylibAudio)state!;
            audio._openedReady = audio._openDevice();
        })
        { IsBackground = true, Name = "Sound device" };
        _openingFor = System.Diagnostics.Stopwatch.StartNew();
        _opening.Start(this);
    }

    private static bool OpenRaylibDevice()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>Once the opening thread is done (or its time is up): the device is ours, or there is none.</summary>
    private void FinishOpening()
    {
        if (_opening is not { } opening)
        {
            return;
        }

        if (!opening.Join(0))
        {
            if (_openingFor.Elapsed >= OpenLimit)
            {
                // The thread is left to its fate; the device it may yet open is never used.
                _opening = null;
                _device = Device.Silent;
                _log.Write($"The sound device did not open within {OpenLimit.TotalSeconds:0} s: playing silently");
            }

            return;
        }

        _opening = null;
        if (!_openedReady)
        {
            _device = Device.Silent;
            _log.Write("No audio device: playing silently");
            return;
        }

        _device = Device.Open;

        // Music streams are fed once a frame, and by a resting window when FeedWithin says. Each
        // half of raylib's default stream buffer lasts one device period (about 10 ms), far too short.
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        Raylib.SetMasterVolume(_listenerVolume);
        foreach (var playback in _playing)
        {
            Start(playback);
        }
    }

    public void Play(AudioSource source)
    {
        var playback = PlaybackOf(source);
        if (IsOpen)
        {
            Start(playback);
        }

        Track(playback);
    }

    public void Stop(AudioSource source)
    {
        if (!_playbacks.TryGetValue(source, out var playback))
        {
            return;
        }

        if (playback.HasMusic)
        {
            Raylib.StopMusicStream(playback.Music);
        }
        else if (playback.HasSound)
        {
            Raylib.StopSound(playback.Sound);
        }

        _playing.Remove(playback);
    }

    public void Pause(AudioSource source)
    {
        if (!_playbacks.TryGetValue(source, out var playback))
        {
            return;
        }

        if (playback.HasMusic)
        {
            Raylib.PauseMusicStream(playback.Music);
        }
        else if (playback.HasSound)
        {
            Raylib.PauseSound(playback.Sound);
        }

        _playing.Remove(playback);
    }

    public void Resume(AudioSource source)
    {
        if (!_playbacks.TryGetValue(source, out var playback))
        {
            return;
        }

        if (playback.HasMusic)
        {
            Raylib.ResumeMusicStream(playback.Music);
        }
        else if (playback.HasSound)
        {
            Raylib.ResumeSound(playback.Sound);
            playback.Since = System.Diagnostics.Stopwatch.GetTimestamp();
        }

        Track(playback);
    }

    public void VolumeChanged(AudioSource source)
    {
        if (_playbacks.TryGetValue(source, out var playback))
        {
            ApplyVolume(playback);
        }
    }

    public void Release(AudioSource source)
    {
        if (!_playbacks.Remove(source, out var playback))
        {
            return;
        }

        _playing.Remove(playback);
        if (playback.HasSound && !playback.Looping && IsSounding(playback))
        {
            _ringing.Add(playback);
            return;
        }

        Unload(playback);
    }

    /// <summary>Whether a one-shot is still sounding, its source live or gone.</summary>
    public bool IsRinging
    {
        get
        {
            if (_ringing.Count > 0)
            {
                return true;
            }

            foreach (var playback in _playing)
            {
                if (playback.HasSound && !playback.Looping && IsSounding(playback))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Seconds within which <see cref="Update"/> must run again to keep the playing music fed (or
    /// to see the device opening); null when no music plays and no device is opening. Half a buffer half: a half that ran out while the other plays is refilled
    /// with half of the other still to go.
    /// </summary>
    public double? FeedWithin
    {
        get
        {
            // While the device opens, a resting window looks in often, to take it up or give up on it.
            double? within = _opening is null ? null : OpeningPoll;
            foreach (var playback in _playing)
            {
                if (playback.HasMusic && playback.Music.Stream.SampleRate > 0)
                {
                    var half = StreamBufferFrames / 2.0 / playback.Music.Stream.SampleRate;
                    within = Math.Min(within ?? half, half);
                }
            }

            return within;
        }
    }

    /// <summary>Once a frame: keeps the music streams fed and tells one-shots that ran out that they are done.</summary>
    public void Update()
    {
        FinishOpening();
        if (_device == Device.NotOpened)
        {
            return;
        }

        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var playback = _playing[i];
            if (playback.HasMusic)
            {
                Raylib.UpdateMusicStream(playback.Music);
            }
            else if (!playback.Source.Loop && !(playback.HasSound && IsSounding(playback)))
            {
                // Silent one-shots (no device, no file) end at once rather than never.
                _playing.RemoveAt(i);
                playback.Source.Finished();
            }
        }

        for (var i = _ringing.Count - 1; i >= 0; i--)
        {
            if (!IsSounding(_ringing[i]))
            {
                Unload(_ringing[i]);
                _ringing.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Lets go of every sound and closes the device, within <see cref="CloseLimit"/>: a sound server
    /// that died or stopped answering holds raylib's mixing thread, and closing waits on it for
    /// ever. Past the limit the closing is left to its fate, so the app can still end.
    /// </summary>
    public void Dispose()
    {
        var closing = new Thread(static state => ((RaylibAudio)state!).Close()) { IsBackground = true, Name = "Closing sound" };
        closing.Start(this);
        if (!closing.Join(CloseLimit))
        {
            _log.Write($"The sound device did not close within {CloseLimit.TotalSeconds:0} s: leaving without it");
        }
    }

    private void Close()
    {
        foreach (var playback in _playbacks.Values)
        {
            Unload(playback);
        }

        foreach (var playback in _ringing)
        {
            Unload(playback);
        }

        _playbacks.Clear();
        _playing.Clear();
        _ringing.Clear();
        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        if (IsOpen)
        {
            Raylib.CloseAudioDevice();
        }

        _device = Device.NotOpened;
    }

    /// <summary>
    /// A PulseAudio (or PipeWire) server asks the device for sound about every 10 ms, and each ask
    /// wakes the mixing thread: most of the app's CPU while it rests with music on. Asking for more
    /// latency means fewer asks, but a new sound joins the end of what is queued, so a click is
    /// heard that much later: with 150 ms, some 140 ms after the click, which reads as lag. At
    /// 30 ms a click is heard within some 30 to 50 ms on a busy machine, for a percent or two of a
    /// core more at rest: a late click is worse. A latency the player set is kept.
    /// </summary>
    private static void AskForShortLatency()
    {
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable(PulseLatency) is null)
        {
            try
            {
                _ = setenv(PulseLatency, "30", 0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
    }

    private const string PulseLatency = "PULSE_LATENCY_MSEC";

    [System.Runtime.InteropServices.LibraryImport("libc", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    internal static partial int setenv(string name, string value, int overwrite);

    private Playback PlaybackOf(AudioSource source)
    {
        if (!_playbacks.TryGetValue(source, out var playback))
        {
            playback = new Playback(source);
            _playbacks.Add(source, playback);
        }

        return playback;
    }

    private void Track(Playback playback)
    {
        if (!_playing.Contains(playback))
        {
            _playing.Add(playback);
        }
    }

    /// <summary>Plays the source's clip from its start, loading what it needs first.</summary>
    private void Start(Playback playback)
    {
        var source = playback.Source;
        if (playback.Clip != source.Clip || playback.Looping != source.Loop)
        {
            Unload(playback);
            Load(playback);
        }

        ApplyVolume(playback);
        if (playback.HasMusic)
        {
            Raylib.StopMusicStream(playback.Music);
            Raylib.PlayMusicStream(playback.Music);
        }
        else if (playback.HasSound)
        {
            Raylib.PlaySound(playback.Sound);
            playback.Since = System.Diagnostics.Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Whether a one-shot still sounds: the device says so, and it has not had its length and the margin since it began.</summary>
    private static bool IsSounding(Playback playback)
    {
        if (!Raylib.IsSoundPlaying(playback.Sound))
        {
            return false;
        }

        var rate = playback.Sound.Stream.SampleRate;
        var length = rate == 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(playback.Sound.FrameCount / (double)rate);
        return System.Diagnostics.Stopwatch.GetElapsedTime(playback.Since) <= length + RingOutMargin;
    }

    private void Load(Playback playback)
    {
        var source = playback.Source;
        playback.Clip = source.Clip;
        playback.Looping = source.Loop;
        if (source.Clip is not { } clip || PathOf(clip) is not { } path)
        {
            return;
        }

        if (source.Loop)
        {
            var music = Raylib.LoadMusicStream(path);
            if (Raylib.IsMusicValid(music))
            {
                music.Looping = true;
                playback.Music = music;
                playback.HasMusic = true;
            }
            else
            {
                Missing(path, "Sound could not be loaded: ");
            }

            return;
        }

        if (!_sounds.TryGetValue(path, out var sound))
        {
            sound = Raylib.LoadSound(path);
            if (!Raylib.IsSoundValid(sound))
            {
                Missing(path, "Sound could not be loaded: ");
                return;
            }

            _sounds.Add(path, sound);
        }

        playback.Sound = Raylib.LoadSoundAlias(sound);
        playback.HasSound = true;
    }

    private string? PathOf(SoundClip clip)
    {
        // The sound decoders trust their input: only the file as built reaches them.
        var path = Path.GetFullPath(Path.Combine(_assets, clip.File));
        if (AssetCheck.App.Vouches(path, out var problem))
        {
            return path;
        }

        Missing(path, "Sound " + problem + ", playing silence: ");
        return null;
    }

    private void Missing(string path, string what)
    {
        if (_missing.Add(path))
        {
            _log.Write(what + path);
        }
    }

    private void ApplyVolume(Playback playback)
    {
        if (playback.HasMusic)
        {
            Raylib.SetMusicVolume(playback.Music, playback.Source.Volume);
        }
        else if (playback.HasSound)
        {
            Raylib.SetSoundVolume(playback.Sound, playback.Source.Volume);
        }
    }

    private static void Unload(Playback playback)
    {
        if (playback.HasMusic)
        {
            Raylib.StopMusicStream(playback.Music);
            Raylib.UnloadMusicStream(playback.Music);
        }
        else if (playback.HasSound)
        {
            Raylib.StopSound(playback.Sound);
            Raylib.UnloadSoundAlias(playback.Sound);
        }

        playback.HasMusic = false;
        playback.HasSound = false;
        playback.Clip = null;
    }

    /// <summary>What one source is playing with: its own sound alias or its own music stream.</summary>
    private sealed class Playback(AudioSource source)
    {
        public AudioSource Source { get; } = source;

        /// <summary>The clip and loop flag the loaded sound or stream was made for.</summary>
        public SoundClip? Clip { get; set; }

        public bool Looping { get; set; }

        public Sound Sound { get; set; }

        public bool HasSound { get; set; }

        /// <summary>When the sound last began or went on playing, as a stopwatch timestamp.</summary>
        public long Since { get; set; }

        public Music Music { get; set; }

        public bool HasMusic { get; set; }
    }
}
