using System.Numerics;
using FarmFactory.Engine;
using FarmGame = global::Game;

namespace FarmFactory.Content.Farm;

/// <summary>The sounds of the farm's loop that the template's own keys (coin, suck, chime, thud) leave out.</summary>
public static class FarmLoopSounds
{
    public const string Tap = "Tap";
    public const string Young = "Squeak";
    public const string Blast = "Pop";
    public const string Refusal = "Nope";
    public const string Unlock = "Win";
}

/// <summary>
/// What a tap looks like on the animal: a squash and stretch of the model, a short white flash, a few tufts,
/// a number over its head, a warm blush and a fuse bar that fill as it nears its blast, and a wiggle when a
/// young one is tapped. Only the look is touched; the gameplay has already answered the tap.
/// </summary>
public sealed class TapFeel : Behaviour
{
    public const float SquashSeconds = 0.32f;
    public const float FlashSeconds = 0.12f;
    public const float WiggleSeconds = 0.4f;

    /// <summary>The model root that squashes and wiggles (the animal's "Visual").</summary>
    public Transform? visual;
    /// <summary>Tufts thrown off by each tap.</summary>
    public ParticleEmitter? tufts;
    public int tuftsPerTap = 4;
    /// <summary>The fuse over the head: a dark track and a fill that grows towards the blast.</summary>
    public Transform? fuse;
    public MeshRenderer? fuseFill;
    public float fuseWidth = 1.1f;
    /// <summary>Height of the fuse over an animal drawn at scale 1.</summary>
    public float fuseHeight = 1.5f;
    public Color blush = new(1f, 0.42f, 0.36f);

    [NotCloned] AnimalBase? _animal;
    /// <summary>
    /// Held in a field so that OnDestroyed removes the same delegate that OnStart added.
    /// </summary>
    [NotCloned] Action<AnimalBase, TapOutcome>? _onTap;
    [NotCloned] MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    /// <summary>
    /// Base colours, index for index with _renderers. Tints are mixed from these and not from the
    /// current colour, so they don't build up; a colour set elsewhere after OnStart is overwritten
    /// at the next tint change.
    /// </summary>
    [NotCloned] Color[] _colors = Array.Empty<Color>();
    [NotCloned] float _squash, _flash, _wiggle;
    /// <summary>
    /// Starts below the 0 of an untouched animal, so the first late tick writes the colours once.
    /// </summary>
    [NotCloned] float _tint = -1f;

    public float SquashLeft => _squash;
    public float FlashLeft => _flash;
    public float WiggleLeft => _wiggle;

    protected override void OnStart()
    {
        _animal = GetComponent<AnimalBase>();
        if (_animal != null)
        {
            _onTap ??= OnTapped;
            _animal.Tapped += _onTap;
        }
        if (visual != null)
        {
            var found = visual.GetComponentsInChildren<MeshRenderer>(true);
            _renderers = found.ToArray();
            _colors = new Color[_renderers.Length];
            for (int i = 0; i < _renderers.Length; i++) _colors[i] = _renderers[i].Color;
        }
        if (fuse != null) fuse.Object.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_animal != null && _onTap != null) _animal.Tapped -= _onTap;
    }

    void OnTapped(AnimalBase animal, TapOutcome outcome)
    {
        if (outcome == TapOutcome.Young)
        {
            _wiggle = WiggleSeconds;
            Main.SoundSystem.SoundPlayer.PlaySoundFx(FarmLoopSounds.Young);
            return;
        }
        _flash = FlashSeconds;
        // The blast has its own pop.
        if (outcome == TapOutcome.Blast) return;
        Main.SoundSystem.SoundPlayer.PlaySoundFx(FarmLoopSounds.Tap);
        if (visual != null) Tweens.Kill(visual);
        _squash = SquashSeconds;
        tufts?.Emit(tuftsPerTap);
        var pops = FarmGame.Instance?.GetComponent<TapPops>();
        var taps = animal.GetLevel()?.upgradesManager?.TapsUpgrades.GetCurrentUpgradeState();
        pops?.Show(Transform.Position + new Vector3(0f, fuseHeight * StageScale() + 0.4f, 0f), taps == null ? 0 : (int)taps.GetValue());
    }

    /// <summary>
    /// Height scale of the current stage's model, 1 when there is none; it keeps fuse and numbers
    /// above the head as the animal grows.
    /// </summary>
    float StageScale() => _animal?.GetAnimalUpgrades()?.GetCurrentUpgrade()?.upgradeVisualTrans?.LocalScale.Y ?? 1f;

    protected override void OnLateTick()
    {
        float dt = Time.DeltaTime;
        // The tick that brings a timer to zero still runs this block, with both terms at 0, so the
        // model is left at exactly scale 1 and angle 0. The model root must therefore rest at
        // those values.
        if (visual != null && (_squash > 0f || _wiggle > 0f))
        {
            _squash = MathF.Max(0f, _squash - dt);
            _wiggle = MathF.Max(0f, _wiggle - dt);
            // A damped spring: flatten, overshoot tall, settle.
            float s = _squash / SquashSeconds;
            // One and a half waves under a shrinking envelope: at s = 5/6 k is about 0.22 (wide
            // and flat), at s = 0.5 it is -0.13 (tall and thin), and at s = 0 it is 0.
            float k = 0.26f * s * MathF.Sin((1f - s) * MathF.PI * 3f);
            visual.LocalScale = new Vector3(1f + k, 1f - k, 1f + k);
            float w = _wiggle / WiggleSeconds;
            // Three full swings that die away, the first peaking near 14.7 degrees.
            visual.LocalEulerAngles = new Vector3(0f, 0f, 16f * w * MathF.Sin((1f - w) * MathF.PI * 6f));
        }

        // A blasted animal counts as no progress, which clears its blush and hides its fuse.
        float progress = _animal == null || _animal.GetIsBlasted() ? 0f : _animal.GetBlastProgress();
        _flash = MathF.Max(0f, _flash - dt);
        // A key for spotting change, not a colour amount: blush and flash both feed it, and the
        // renderers are left alone while it stays the same.
        float tint = progress * 0.45f + _flash / FlashSeconds * 10f;
        if (tint != _tint)
        {
            _tint = tint;
            float white = _flash / FlashSeconds * 0.8f;
            for (int i = 0; i < _renderers.Length; i++)
            {
                // Blush first, then white on top, so a flash shows on a reddened animal too. At
                // half progress the blush is 22.5%.
                var c = Color.Lerp(_colors[i], blush, progress * 0.45f);
                _renderers[i].Color = Color.Lerp(c, Color.White, white);
            }
        }
        UpdateFuse(progress);
    }

    void UpdateFuse(float progress)
    {
        if (fuse == null) return;
        // Hidden at exactly 0 and from 1 on, and whenever the animal is outside the yard.
        bool show = progress > 0f && progress < 1f && _animal != null && _animal.GetIsInYard();
        if (fuse.Object.ActiveSelf != show) fuse.Object.SetActive(show);
        if (!show) return;
        var cam = Camera.Main;
        // The fuse is a child of the animal, so its world rotation and position are rewritten on
        // each shown frame to face the camera and stay upright overhead.
        if (cam != null) fuse.Rotation = cam.Transform.Rotation;
        fuse.Position = Transform.Position + new Vector3(0f, fuseHeight * StageScale(), 0f);
        if (fuseFill == null) return;
        float w = fuseWidth * progress;
        fuseFill.MeshScale = new Vector3(w, 0.16f, 0.06f);
        // The offset moves with the width to pin the left end: at progress 0.25, w is 0.275 and
        // the centre -0.4125, leaving the edge at -0.55. The small depth offset lifts the fill out
        // of the track.
        fuseFill.MeshOffset = new Vector3(-fuseWidth * 0.5f + w * 0.5f, 0f, -0.02f);
        // Two blends meeting at Beak: 0.25 is midway from Coin to Beak, 0.75 midway from Beak to
        // Comb.
        fuseFill.Color = progress < 0.5f ? Color.Lerp(Palette.Coin, Palette.Beak, progress * 2f) : Color.Lerp(Palette.Beak, Palette.Comb, progress * 2f - 1f);
    }

    /// <summary>Adds the feel to an animal template: the fuse and the tufts of its breed.</summary>
    public static TapFeel AddTo(SceneObject animal, Breed breed)
    {
        var feel = animal.AddComponent<TapFeel>();
        // The "Visual" child must exist by now; without it there is no squash, wiggle or tint.
        feel.visual = animal.Transform.Find("Visual");
        feel.fuseHeight = breed switch { Breed.Chicken => 1.75f, Breed.Sheep => 1.75f, _ => 2.05f };

        var fuse = Parts.Node(animal.Transform, "Fuse", new Vector3(0f, feel.fuseHeight, 0f));
        var track = fuse.AddComponent<MeshRenderer>();
        track.Shape = PrimitiveShape.Box;
        track.Unlit = true;
        track.Color = Palette.PanelEdge;
        // 0.1 larger than the full fill in width and height, leaving a 0.05 border around it.
        track.MeshScale = new Vector3(feel.fuseWidth + 0.1f, 0.26f, 0.04f);
        // A second renderer on the same object, so the fill is sized and shifted through its mesh
        // scale and offset; moving the transform would take the track along.
        var fill = fuse.AddComponent<MeshRenderer>();
        fill.Shape = PrimitiveShape.Box;
        fill.Unlit = true;
        fill.Color = Palette.Coin;
        feel.fuse = fuse.Transform;
        feel.fuseFill = fill;

        var node = Parts.Node(animal.Transform, "Tufts", new Vector3(0f, 0.7f, 0f));
        var e = node.AddComponent<ParticleEmitter>();
        // With no burst, rate or play on enable, the emitter stays idle until OnTapped calls Emit.
        e.BurstCount = 0;
        e.RatePerSecond = 0f;
        e.Loop = false;
        e.PlayOnEnable = false;
        e.Lifetime = 0.45f;
        e.StartSpeedMin = 1.8f;
        e.StartSpeedMax = 3.2f;
        e.StartSize = breed == Breed.Sheep ? 0.2f : 0.14f;
        e.EndSize = 0.04f;
        var color = breed switch { Breed.Chicken => Palette.HenWhite, Breed.Sheep => Palette.Wool, _ => Palette.Hay };
        e.StartColor = color;
        e.EndColor = color.WithAlpha(0f);
        e.GravityMultiplier = 0.6f;
        e.SpreadAngle = 70f;
        e.Shape = EmissionShape.Sphere;
        e.ShapeRadius = 0.25f;
        // Room for three taps' worth at the default of four tufts each.
        e.MaxParticles = 12;
        feel.tufts = e;
        return feel;
    }
}

/// <summary>
/// The numbers that pop over a tapped animal: a few labels on their own canvas, reused in turn, each rising and
/// fading for a moment.
/// </summary>
public sealed class TapPops : Behaviour
{
    public const float Seconds = 0.6f;
    /// <summary>
    /// Labels are reused in a ring, so a ninth pop within 0.6 s takes over the oldest one.
    /// </summary>
    public const int Count = 8;
    public float rise = 90f;

    [NotCloned] UiText?[] _labels = Array.Empty<UiText?>();
    [NotCloned] readonly Vector2[] _from = new Vector2[Count];
    /// <summary>
    /// Seconds left per label; 0 marks a hidden one.
    /// </summary>
    [NotCloned] readonly float[] _left = new float[Count];
    [NotCloned] int _next;
    [NotCloned] Canvas? _canvas;

    static readonly string[] s_texts = BuildTexts();

    static string[] BuildTexts()
    {
        // Prebuilt "-0" to "-99" spare a new string on each tap; Show clamps the damage into this
        // range.
        var texts = new string[100];
        for (int i = 0; i < texts.Length; i++) texts[i] = "-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    protected override void OnStart()
    {
        _canvas = UiFactory.CreateCanvas("TapPops", 2);
        _labels = new UiText?[Count];
        for (int i = 0; i < Count; i++)
        {
            var label = UiFactory.CreateText(_canvas.Transform, "Pop" + i, "", 64f, Palette.Panel);
            label.Bold = true;
            label.OutlineColor = Palette.PanelEdge;
            label.RaycastTarget = false;
            label.Place(Vector2.Zero, Vector2.Zero, new Vector2(200f, 90f));
            label.Rect.Pivot = new Vector2(0.5f, 0.5f);
            label.Enabled = false;
            _labels[i] = label;
        }
    }

    /// <summary>Pops <paramref name="damage"/> over a world point.</summary>
    public void Show(Vector3 world, int damage)
    {
        var cam = Camera.Main;
        if (cam == null || _canvas == null || _labels.Length == 0) return;
        var sp = cam.WorldToScreenPoint(world);
        // The point is not in front of the camera. Leaving here, before _next moves on, uses up no
        // label.
        if (sp.Z <= 0f) return;
        int i = _next;
        _next = (_next + 1) % Count;
        var label = _labels[i];
        if (label == null) return;
        // Quick taps on one animal fan their numbers out left, centre and right instead of stacking them.
        _from[i] = _canvas.ScreenToCanvasPoint(new Vector2(sp.X, sp.Y)) + new Vector2((i % 3 - 1) * 40f, 0f);
        _left[i] = Seconds;
        label.Text = s_texts[Math.Clamp(damage, 0, s_texts.Length - 1)];
        label.Enabled = true;
        // Placed at once so the label doesn't appear at its last position; Place reads _from and
        // _left, so both must be set first.
        Place(i, label);
    }

    public int Showing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Count; i++) if (_left[i] > 0f) n++;
            return n;
        }
    }

    protected override void OnLateTick()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _labels.Length; i++)
        {
            if (_left[i] <= 0f) continue;
            var label = _labels[i];
            _left[i] = MathF.Max(0f, _left[i] - dt);
            if (label == null) continue;
            if (_left[i] <= 0f)
            {
                label.Enabled = false;
                continue;
            }
            Place(i, label);
        }
    }

    void Place(int i, UiText label)
    {
        // Runs from 0 when shown to 1 at the end.
        float t = 1f - _left[i] / Seconds;
        // Jumps up quickly, then drifts and fades.
        float up = rise * (1f - (1f - t) * (1f - t));
        label.Rect.AnchoredPosition = _from[i] - new Vector2(0f, up);
        // Swells from 0.6 to 1.2 over the first 0.09 s, then eases back to 1 by t = 0.4.
        float scale = t < 0.15f ? 0.6f + t / 0.15f * 0.6f : 1.2f - MathF.Min(1f, (t - 0.15f) * 4f) * 0.2f;
        label.Transform.LocalScale = new Vector3(scale, scale, 1f);
        // Opaque until t = 0.6, then a straight fade: 0.5 at t = 0.8. The outline takes the same
        // alpha so that it vanishes with the text.
        float alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        label.Color = Palette.Panel.WithAlpha(alpha);
        label.OutlineColor = Palette.PanelEdge.WithAlpha(alpha);
    }
}
