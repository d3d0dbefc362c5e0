namespace FarmFactory.Engine;

public sealed partial class World
{
    internal readonly List<ParticleEmitter> particleEmitters = new(64);
    internal readonly List<LineRenderer> lineRenderers = new(32);

    /// <summary>Every live particle emitter that has been enabled at least once, in that order.</summary>
    public IReadOnlyList<ParticleEmitter> ParticleEmitters => particleEmitters;

    /// <summary>Every live line renderer that has been active at least once, in creation order.</summary>
    public IReadOnlyList<LineRenderer> LineRenderers => lineRenderers;
}
