namespace FarmFactory.Engine;

/// <summary>
/// The process-wide audio service: the backend every <see cref="AudioSource"/> plays through, and the clip
/// registry by name. The backend starts silent; the desktop host installs the device backend. The first play
/// in a world hooks the backend into that world's frame: clock-less backends advance by the scaled frame time
/// at the beginning of the frame, and the backend's own update runs in the update phase.
/// </summary>
public static class Audio
{
    static IAudioBackend s_backend = new SilentAudioBackend();
    static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);

    public static IAudioBackend Backend
    {
        get => s_backend;
        set => s_backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IReadOnlyDictionary<string, AudioClip> Clips => s_clips;

    /// <summary>Registers (or replaces) a clip under its own name.</summary>
    public static void RegisterClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        s_clips[clip.Name] = clip;
    }

    /// <summary>The clip registered under <paramref name="name"/>, or null.</summary>
    public static AudioClip? GetClip(string? name) =>
        name != null && s_clips.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>Registers every synthesised effect variant and the music loop.</summary>
    public static void RegisterSynthesized(int seed)
    {
        foreach (var clip in SynthesizedSounds.CreateAll(seed).Values)
            RegisterClip(clip);
    }

    /// <summary>Hooks the backend into <paramref name="world"/>'s frame now rather than at its first play.</summary>
    public static void AttachTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.GetService(static w => new FrameHook(w));
    }

    /// <summary>Back to a silent backend and no clips (tests, a new run in the same process).</summary>
    public static void Reset()
    {
        s_backend = new SilentAudioBackend();
        s_clips.Clear();
    }

    internal static IAudioBackend BackendForPlay()
    {
        AttachTo(World.Current);
        return s_backend;
    }

    sealed class FrameHook
    {
        public FrameHook(World world)
        {
            world.AddSystem(FramePhase.BeginFrame, () =>
            {
                if (s_backend is IAudioClock clock) clock.Advance(world.Time.DeltaTime);
            });
            world.AddSystem(FramePhase.Update, static () => s_backend.Update());
        }
    }
}
