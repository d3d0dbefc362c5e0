using System.Numerics;
using FarmFactory.Engine;

namespace Toolkit
{
    /// <summary>
    /// A walkable box: its object's position and scale give an axis-aligned slab whose top is ground. Walkers ask
    /// the world's <see cref="FloorRegistry"/> for the ground under a point, so stepping off every tile means falling.
    /// </summary>
    public sealed class FloorTile : Behaviour
    {
        protected override void OnEnabled() => FloorRegistry.For(World.Current).Add(this);
        protected override void OnDisabled() => FloorRegistry.For(World.Current).Remove(this);
    }

    /// <summary>The enabled floor tiles of one world.</summary>
    public sealed class FloorRegistry
    {
        readonly List<FloorTile> _tiles = new(64);

        public static FloorRegistry For(World world) => world.GetService(static _ => new FloorRegistry());

        public int Count => _tiles.Count;

        internal void Add(FloorTile tile) => _tiles.Add(tile);
        internal void Remove(FloorTile tile) => _tiles.Remove(tile);

        /// <summary>The highest tile top under (x, z) that is not above <paramref name="maxTop"/>; null over a gap.</summary>
        public float? GroundAt(float x, float z, float maxTop = float.PositiveInfinity)
        {
            float? best = null;
            for (int i = 0; i < _tiles.Count; i++)
            {
                var t = _tiles[i].Transform;
                var p = t.Position;
                var s = t.LossyScale;
                if (MathF.Abs(x - p.X) > s.X * 0.5f || MathF.Abs(z - p.Z) > s.Z * 0.5f) continue;
                float top = p.Y + s.Y * 0.5f;
                if (top > maxTop) continue;
                if (best is not { } b || top > b) best = top;
            }
            return best;
        }
    }
}
