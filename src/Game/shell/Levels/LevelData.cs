using Core.Game.Configuration;
using FarmFactory.Engine;
using Main.Levels.AdditionData;
using Main.Player.Configuration;

namespace Main.Levels.Data
{
    /// <summary>Designer data of one level; generators read the kinds they build.</summary>
    public abstract class LevelDataBase : DataAsset
    {
        public Data.AdditionData[] AdditionsData { get; set; } = [];
    }

    /// <summary>One extra of a level (background, sky, fog).</summary>
    [Serializable]
    public sealed class AdditionData
    {
        public ILevelExtensionData? ExtensionData { get; set; }

        public AdditionData() { }
        public AdditionData(ILevelExtensionData data) => ExtensionData = data;
    }

    /// <summary>A level built by instantiating one template.</summary>
    public sealed class PrefabLevelData : LevelDataBase
    {
        public SceneObject? Level { get; set; }
    }

    /// <summary>A level in a scene of its own; no generator builds it.</summary>
    public sealed class SceneLevelData : LevelDataBase
    {
        public int BuildIndex { get; set; }
    }

    public sealed class RunnerLevelData : LevelDataBase { }

    /// <summary>A track laid out of pieces up to a finish piece.</summary>
    public sealed class LegacyRunnerLevelData : LevelDataBase
    {
        public float distance = 50f;
        public PlayerParameters player = new();
        public LevelElementsData LevelElements = new();
        public GameViewParameters view = new();
    }
}

/// <summary>The pieces a runner track is made of.</summary>
[Serializable]
public sealed class LevelElementsData
{
    public bool randomOrder = true;
    public GameElement? startElement;
    public GameElement? finishElement;
    public List<GameElement> gameElements = new();
}

/// <summary>One piece of a runner track; a finish piece marks its finish point.</summary>
public sealed class GameElement : Behaviour
{
    public Transform? _point;
    public System.Numerics.Vector3 _size = new(10f, 20f, 10f);
    public Color _gizmosColor = Color.White;

    public Transform? Point => _point;
    public System.Numerics.Vector3 Size => _size;
}

namespace Main.Levels.AdditionData
{
    /// <summary>An extra applied when a level is built and cleared when the next one is.</summary>
    public interface ILevelExtensionData
    {
        void Apply();
        void Clear();
    }

    /// <summary>A background object instantiated at the scene root.</summary>
    public sealed class Background : ILevelExtensionData
    {
        public SceneObject? Template { get; set; }
        SceneObject? _instance;

        public SceneObject? Instance => _instance;

        public void Apply()
        {
            if (Template == null) return;
            _instance = World.Current.Instantiate(Template);
        }

        public void Clear()
        {
            if (_instance != null && _instance.IsAlive) EngineObject.Destroy(_instance);
            _instance = null;
        }
    }

    /// <summary>The sky colour the main camera clears to.</summary>
    public sealed class Skybox : ILevelExtensionData
    {
        public Color Material { get; set; } = new(0.53f, 0.78f, 0.93f, 1f);

        public void Apply()
        {
            var cam = Camera.Main;
            if (cam == null)
            {
                Log.Warning("Skybox: no main camera to carry the sky; skipped");
                return;
            }
            cam.ClearColor = Material;
        }

        public void Clear() { }
    }

    /// <summary>Distance fog of the main camera.</summary>
    public sealed class Fog : ILevelExtensionData
    {
        public bool IsEnable { get; set; }
        public Color Color { get; set; } = new(0.8f, 0.9f, 1f, 1f);
        public float StartDistance { get; set; } = 40f;
        public float EndDistance { get; set; } = 120f;

        public void Apply()
        {
            var cam = Camera.Main;
            if (cam == null)
            {
                Log.Warning("Fog: no main camera to carry the fog; skipped");
                return;
            }
            cam.FogEnabled = IsEnable;
            cam.FogColor = Color;
            cam.FogStart = StartDistance;
            cam.FogEnd = EndDistance;
        }

        public void Clear() { }
    }
}
