/*
 * Builds a dictionary of named clips whose samples are computed by code. CreateAll walks Effects,
 * draws a pitch and a noise seed for each variant from one random generator, and stores a clip
 * that holds a deferred call to Effect. That method picks a recipe by name, layers ClipSynth tones
 * and noise into a float buffer, then fades and normalises it. Music takes its own path through
 * CreateMusic, which uses no random values and so is the same for any seed. VariantsOf reads a
 * finished bank and finds an effect's numbered clips by probing their names.
 */
namespace FarmFactory.Engine;

/// <summary>
/// The game's sound set, synthesised (each clip the first time it is heard) so no audio files ship. Each effect comes in a few
/// variants ("Pop_1", "Pop_2", …) to avoid machine-gun repetition; the plain name ("Pop") is the first
/// variant. "Music" is a quiet loop whose ends are silent, so looping it never clicks.
/// </summary>
public static class SynthesizedSounds
{
    public const string Music = "Music";

    /// <summary>
    /// The order matters: CreateAll draws random values in this sequence, so inserting or moving a
    /// name changes the pitch and noise of those after it, while appending leaves the earlier ones
    /// alone. Each name also needs a case in Effect.
    /// </summary>
    public static readonly string[] Effects = ["Click", "Pop", "Coin", "Whoosh", "Win", "Lose", "Suck", "Chime", "Thud",
        "Shot", "EnemyHit", "EnemyDie", "Zap", "Boom", "Splash", "Hiss", "Whomp", "Beam", "Thunder", "Tap", "Squeak", "Nope"];

    /// <summary>100 bpm, four bars of 4/4.</summary>
    public const float MusicBpm = 100f;
    /// <summary>
    /// Sets the buffer length and the bass loop in CreateMusic, but the melody table (8 entries per
    /// bar) and the bass roots (1 per bar) are written out by hand and must be kept in step with
    /// it.
    /// </summary>
    public const int MusicBars = 4;

    public static IReadOnlyDictionary<string, AudioClip> CreateAll(int seed)
    {
        var rng = GameRandom.CreateIndependent(seed);
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (string name in Effects)
        {
            // Changing a count here also shifts the random draws of all later effects in the list.
            int variants = name is "Click" or "Pop" or "Coin" or "Thud" or "Tap" ? 3 : 2;
            for (int v = 1; v <= variants; v++)
            {
                // The first variant is the reference sound; later ones are nudged in pitch.
                // Drawn now, in this order, so a bank is the same whichever clip is heard first.
                float pitch = v == 1 ? 1f : 0.9f + (float)rng.NextDouble() * 0.2f;
                // Drawn for every variant, the first included, so Pop_1 keeps its pitch across
                // bank seeds but not its noise. The range starts at 1, so the seed is never 0.
                uint noiseSeed = (uint)rng.Next(1, int.MaxValue);
                string effect = name;
                // The lambda runs later, so it captures only locals declared inside the loop body,
                // which are fresh for each variant. The loop counter v is shared by the iterations
                // and is used only in the name, which is built at once.
                var variant = new AudioClip($"{name}_{v}", ClipSynth.SampleRate, () => Effect(effect, pitch, noiseSeed));
                clips[variant.Name] = variant;
                // The plain name is a separate clip that takes its samples from variant 1 instead
                // of calling Effect again, so "Pop" and "Pop_1" sound identical.
                if (v == 1)
                    clips[name] = new AudioClip(name, ClipSynth.SampleRate, () => variant.Samples);
            }
        }
        clips[Music] = new AudioClip(Music, ClipSynth.SampleRate, CreateMusic);
        return clips;
    }

    /// <summary>Names of the variants of <paramref name="effect"/> present in <paramref name="bank"/>.</summary>
    public static IReadOnlyList<string> VariantsOf(IReadOnlyDictionary<string, AudioClip> bank, string effect)
    {
        var names = new List<string>();
        // Counts up from 1 and stops at the first missing number, so variants must be numbered
        // without gaps. An unknown effect, or Music, gives an empty list.
        for (int v = 1; bank.ContainsKey($"{effect}_{v}"); v++)
            names.Add($"{effect}_{v}");
        return names;
    }

    /// <summary>
    /// Renders one variant. p scales frequencies, with 1 as the reference pitch, and seed matters
    /// only to recipes that use noise. Gains inside a recipe balance its layers against each other;
    /// the final level is set at the end.
    /// </summary>
    private static float[] Effect(string name, float p, uint seed)
    {
        float[] b;
        switch (name)
        {
            case "Click":
                b = ClipSynth.Tone(Waveform.Square, 1900f * p, 1300f * p, 0.045f, Envelope.Blip, 0.5f);
                ClipSynth.AddTone(b, 0, Waveform.Sine, 3200f * p, 2400f * p, 0.03f, Envelope.Blip, 0.3f);
                break;
            case "Pop":
                b = ClipSynth.Tone(Waveform.Noise, 0, 0, 0.28f, new Envelope(0.002f, 0.06f, 0.25f, 0.2f), 0.8f, seed);
                // As t goes from 0 to 1 the cutoff falls from 6400 to 400 Hz. The sine body is
                // added afterwards so that this filter does not touch it.
                ClipSynth.LowPass(b, t => 6000f * (1f - t) + 400f);
                ClipSynth.AddTone(b, 0, Waveform.Sine, 320f * p, 70f * p, 0.22f, new Envelope(0.002f, 0.05f, 0.5f, 0.15f), 0.9f);
                break;
            case "Coin":
                b = new float[ClipSynth.SampleCount(0.34f)];
                ClipSynth.AddTone(b, 0, Waveform.Square, 988f * p, 988f * p, 0.08f, Envelope.Blip, 0.35f);
                // The second note starts at 0.07 s, just before the first ends at 0.08 s, and its
                // 0.27 s fill the 0.34 s buffer exactly.
                ClipSynth.AddTone(b, ClipSynth.SampleCount(0.07f), Waveform.Square, 1319f * p, 1319f * p, 0.27f,
                    new Envelope(0.002f, 0.05f, 0.4f, 0.2f), 0.35f);
                break;
            case "Whoosh":
                b = ClipSynth.Tone(Waveform.Noise, 0, 0, 0.5f, new Envelope(0.2f, 0.1f, 0.6f, 0.2f), 1f, seed);
                // Noise has no pitch of its own, so p moves the filter instead: at p = 1 the
                // cutoff rises from 300 to 2500 Hz halfway through and falls back.
                ClipSynth.LowPass(b, t => 300f + 2200f * p * MathF.Sin(MathF.PI * t));
                break;
            case "Win":
                {
                    b = new float[ClipSynth.SampleCount(1.1f)];
                    float[] notes = [72, 76, 79, 84];
                    for (int i = 0; i < notes.Length; i++)
                    {
                        // Notes start 0.12 s apart and overlap. The last starts at 0.36 s and
                        // rings for 0.65 s, ending at 1.01 s inside the 1.1 s buffer.
                        float len = i == notes.Length - 1 ? 0.65f : 0.3f;
                        float hz = ClipSynth.MidiToHz(notes[i]) * p;
                        int at = ClipSynth.SampleCount(0.12f * i);
                        ClipSynth.AddTone(b, at, Waveform.Triangle, hz, hz, len, Envelope.Pluck with { Release = len * 0.5f }, 0.5f);
                        ClipSynth.AddTone(b, at, Waveform.Sine, hz * 2, hz * 2, len, Envelope.Pluck with { Release = len * 0.5f }, 0.15f);
                    }
                    break;
                }
            case "Lose":
                {
                    b = new float[ClipSynth.SampleCount(1.0f)];
                    float[] notes = [67, 64, 60];
                    for (int i = 0; i < notes.Length; i++)
                    {
                        float hz = ClipSynth.MidiToHz(notes[i]) * p;
                        float len = i == notes.Length - 1 ? 0.55f : 0.25f;
                        // Each note sags by 2 %, the third and last by 10 %. That one runs from
                        // 0.44 to 0.99 s, so longer notes need a longer buffer.
                        ClipSynth.AddTone(b, ClipSynth.SampleCount(0.22f * i), Waveform.Triangle, hz, hz * (i == 2 ? 0.9f : 0.98f), len,
                            new Envelope(0.005f, 0.1f, 0.6f, len * 0.4f), 0.5f);
                    }
                    break;
                }
            case "Suck":
                b = ClipSynth.Tone(Waveform.Noise, 0, 0, 0.6f, new Envelope(0.25f, 0.1f, 0.7f, 0.15f), 0.6f, seed);
                ClipSynth.LowPass(b, t => 500f + 2500f * t * p);
                ClipSynth.AddTone(b, 0, Waveform.Sine, 180f * p, 720f * p, 0.6f, new Envelope(0.2f, 0.1f, 0.6f, 0.15f), 0.4f);
                break;
            case "Chime":
                {
                    b = new float[ClipSynth.SampleCount(1.3f)];
                    float hz = ClipSynth.MidiToHz(81) * p;
                    var bell = new Envelope(0.003f, 1.0f, 0.05f, 0.3f);
                    ClipSynth.AddTone(b, 0, Waveform.Sine, hz, hz, 1.3f, bell, 0.5f);
                    // The upper partials are not whole multiples of the base note, which gives a
                    // bell-like tone, and they die away sooner: 1.3, 0.8 and 0.4 s.
                    ClipSynth.AddTone(b, 0, Waveform.Sine, hz * 2.76f, hz * 2.76f, 0.8f, bell with { Decay = 0.5f, Release = 0.2f }, 0.2f);
                    ClipSynth.AddTone(b, 0, Waveform.Sine, hz * 5.4f, hz * 5.4f, 0.4f, bell with { Decay = 0.25f, Release = 0.1f }, 0.08f);
                    break;
                }
            case "Thud":
                b = ClipSynth.Tone(Waveform.Sine, 130f * p, 45f * p, 0.22f, new Envelope(0.002f, 0.05f, 0.5f, 0.15f), 1f);
                float[] hit = ClipSynth.Tone(Waveform.Noise, 0, 0, 0.05f, Envelope.Blip, 0.4f, seed);
                // The knock is filtered in its own buffer before mixing, so the body of the thud
                // stays unfiltered.
                ClipSynth.LowPass(hit, _ => 900f);
                ClipSynth.Mix(b, hit);
                break;
            // Combat: a shot is a short soft pop so rapid fire stays pleasant; hits are wooden knocks.
            case "Shot":
                b = ClipSynth.Tone(Waveform.Triangle, 900f * p, 300f * p, 0.07f, Envelope.Blip, 0.5f);
                break;
            case "EnemyHit":
                b = ClipSynth.Tone(Waveform.Square, 420f * p, 180f * p, 0.08f, Envelope.Blip, 0.35f);
                ClipSynth.LowPass(b, _ => 1800f);
                break;
            case "EnemyDie":
                b = ClipSynth.Tone(Waveform.Saw, 380f * p, 60f * p, 0.45f, new Envelope(0.005f, 0.1f, 0.6f, 0.25f), 0.45f);
                ClipSynth.LowPass(b, t => 2400f * (1f - t) + 200f);
                break;
            case "Zap":
                b = ClipSynth.Tone(Waveform.Noise, 0, 0, 0.18f, new Envelope(0.001f, 0.04f, 0.4f, 0.1f), 0.6f, seed);
                ClipSynth.AddTone(b, 0, Waveform.Square, 1600f * p, 2600f * p, 0.12f, Envelope.Blip, 0.3f);
                break;
            case "Boom":
                b = ClipSynth.Tone(Waveform.Noise, 0, 0, 0.7f, new Envelope(0.003f, 0.15f, 0.4f, 0.45f), 1f, seed);
                ClipSynth.LowPass(b, t => 1500f * (1f - t) + 120f);
                ClipSynth.AddTone(b, 0, Waveform.Sine, 110f * p, 35f * p, 0.6f, new Envelope(0.003f, 0.1f, 0.6f, 0.4f), 1f);
                break;
            case "Splash":
                b = ClipSynth.Tone(Waveform.Noise, 0, 0, 0.35f, new Envelope(0.005f, 0.08f, 0.4f, 0.22f), 0.7f, seed);
                ClipSynth.LowPass(b, t => 3500f * (1f - t) * p + 500f);
                break;
            case "Hiss":
                // Unfiltered noise leaves p nothing to scale, so the variants differ only by their
                // noise seed.
                b = ClipSynth.Tone(Waveform.Noise, 0, 0, 0.8f, new Envelope(0.08f, 0.2f, 0.5f, 0.45f), 0.45f, seed);
                break;
            case "Whomp":
                b = ClipSynth.Tone(Waveform.Sine, 90f * p, 220f * p, 0.4f, new Envelope(0.01f, 0.1f, 0.6f, 0.25f), 1f);
                ClipSynth.AddTone(b, 0, Waveform.Triangle, 180f * p, 440f * p, 0.3f, Envelope.Pluck, 0.3f);
                break;
            case "Beam":
                b = ClipSynth.Tone(Waveform.Saw, 220f * p, 240f * p, 0.5f, new Envelope(0.02f, 0.1f, 0.7f, 0.2f), 0.4f);
                ClipSynth.AddTone(b, 0, Waveform.Sine, 880f * p, 900f * p, 0.5f, new Envelope(0.02f, 0.1f, 0.5f, 0.2f), 0.2f);
                // Filtering comes last here, so it softens both layers.
                ClipSynth.LowPass(b, _ => 2500f);
                break;
            case "Thunder":
                b = ClipSynth.Tone(Waveform.Noise, 0, 0, 0.9f, new Envelope(0.002f, 0.05f, 0.5f, 0.7f), 1f, seed);
                // The first 5 % (0.045 s) stays bright for the crack; then the cutoff drops to
                // about 1000 Hz and slides down to 150 Hz.
                ClipSynth.LowPass(b, t => t < 0.05f ? 7000f : 900f * (1f - t) + 150f);
                break;
            // The farm's loop: a soft wooden knock for a tap (it comes four times a second, so it stays short and low),
            // a rising chirp for a young one that is not ready, and a low double buzz for "not enough coins".
            case "Tap":
                b = ClipSynth.Tone(Waveform.Triangle, 520f * p, 260f * p, 0.06f, Envelope.Blip, 0.6f);
                ClipSynth.LowPass(b, _ => 2200f);
                break;
            case "Squeak":
                b = ClipSynth.Tone(Waveform.Sine, 1100f * p, 1900f * p, 0.14f, new Envelope(0.004f, 0.04f, 0.6f, 0.06f), 0.6f);
                ClipSynth.AddTone(b, 0, Waveform.Triangle, 2200f * p, 3600f * p, 0.1f, Envelope.Blip, 0.15f);
                break;
            case "Nope":
                b = new float[ClipSynth.SampleCount(0.3f)];
                ClipSynth.AddTone(b, 0, Waveform.Square, 196f * p, 185f * p, 0.11f, Envelope.Blip with { Release = 0.03f }, 0.4f);
                // The first buzz ends at 0.11 s and this one starts at 0.15 s, leaving a short gap
                // that keeps them apart.
                ClipSynth.AddTone(b, ClipSynth.SampleCount(0.15f), Waveform.Square, 165f * p, 150f * p, 0.13f, Envelope.Blip with { Release = 0.04f }, 0.4f);
                ClipSynth.LowPass(b, _ => 1400f);
                break;
            // Because rendering is deferred, a name in Effects without a case here does not fail
            // in CreateAll but when its samples are first needed.
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, null);
        }
        ClipSynth.FadeOut(b, 0.004f);
        // Runs after all layers are summed, so the gains above may add up to more than 1.
        ClipSynth.Normalize(b, 0.8f);
        return b;
    }

    /// <summary>
    /// A C-major pentatonic melody over an I–vi–IV–V bass. Every note's envelope ends inside its own
    /// slot, so the buffer begins and ends in silence and wraps seamlessly.
    /// </summary>
    public static float[] CreateMusic()
    {
        float beat = 60f / MusicBpm;
        float eighth = beat / 2f;
        // At 100 bpm a beat is 0.6 s, so 16 beats make a 9.6 s loop.
        var b = new float[ClipSynth.SampleCount(beat * 4 * MusicBars)];

        // Scale steps above C5 in the pentatonic scale; -1 is a rest. Eight eighths per bar.
        int[] melody =
        [
            0, 2, 4, 2, 3, -1, 2, 1,
            4, 3, 2, 0, 1, -1, 0, -1,
            2, 3, 4, 5, 4, 3, 2, -1,
            1, 2, 3, 1, 0, -1, -1, -1,
        ];
        // Semitones above MIDI note 72. Melody values index this table, so they must stay between
        // -1 and 6; 5 gives 12, an octave up.
        int[] pentatonic = [0, 2, 4, 7, 9, 12, 14];
        var pluck = new Envelope(0.01f, 0.12f, 0.35f, eighth * 0.5f);
        for (int i = 0; i < melody.Length; i++)
        {
            if (melody[i] < 0)
                continue;
            float hz = ClipSynth.MidiToHz(72 + pentatonic[melody[i]]);
            // The start is computed from the index, not accumulated, so rests keep their place and
            // rounding does not build up.
            int at = ClipSynth.SampleCount(i * eighth);
            float len = eighth * 0.95f;
            ClipSynth.AddTone(b, at, Waveform.Triangle, hz, hz, len, pluck, 0.22f);
            ClipSynth.AddTone(b, at, Waveform.Sine, hz * 2f, hz * 2f, len, pluck, 0.05f);
        }

        int[] roots = [36, 33, 29, 31]; // C, A, F, G
        var bass = new Envelope(0.02f, 0.2f, 0.6f, beat * 0.4f);
        for (int bar = 0; bar < MusicBars; bar++)
        {
            for (int half = 0; half < 2; half++)
            {
                // The second half of each bar plays a fifth above the root, for example 36 then
                // 43.
                int note = roots[bar] + (half == 1 ? 7 : 0);
                float hz = ClipSynth.MidiToHz(note);
                int at = ClipSynth.SampleCount((bar * 4 + half * 2) * beat);
                // A note lasts 1.14 s of its 1.2 s half bar. The last starts at 8.4 s and ends at
                // 9.54 s, before the loop point.
                ClipSynth.AddTone(b, at, Waveform.Sine, hz, hz, beat * 1.9f, bass, 0.3f);
                ClipSynth.AddTone(b, at, Waveform.Triangle, hz * 2f, hz * 2f, beat * 1.9f, bass, 0.06f);
            }
        }
        // Lower than the 0.8 used for effects, so the music sits beneath them. No fade is needed,
        // since the notes have already ended.
        ClipSynth.Normalize(b, 0.35f);
        return b;
    }
}
