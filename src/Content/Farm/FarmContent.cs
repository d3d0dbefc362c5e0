using System.Numerics;
using Configuration;
using FarmFactory.Engine;
using Main.Meta.Economic.Currencies;
using Main.SoundSystem;
using Main.SoundSystem.Configuration;
using Main.UI;

namespace FarmFactory.Content.Farm;

/// <summary>Puts the farm into the game scene: templates of the animals and yards, camera, sun, sounds and overlay.</summary>
public static class FarmContent
{
    public const string CoinsName = "Coins";

    /// <summary>Where the camera sits relative to the yard on screen, and how it looks down on it.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 22.5f, -12.5f);
    public static readonly Vector3 CameraEuler = new(60f, 0f, 0f);
    public const float CameraFieldOfView = 50f;
    public const float GlideSeconds = 0.6f;

    /// <summary>Makes the sounds the farm plays. Safe to call once per run.</summary>
    public static void Register(int seed) => FarmFactory.Engine.Audio.RegisterSynthesized(seed);

    /// <summary>The sound system and music, kept for the whole run so the loader's buttons click too.</summary>
    public static void CreateSounds(World world)
    {
        if (ObjectConfig.GetConfig<SoundConfig>() is not { } library) return;
        var system = SoundSetup.CreateSoundSystem(library);
        world.KeepAcrossSceneLoads(system.Object);
        var music = SoundSetup.CreateBackgroundMusic(SoundSetup.FindMusic(library));
        world.KeepAcrossSceneLoads(music.Object);
    }

    public static void BuildScene(Scene scene)
    {
        FarmBuilder.DefineLayers();
        var coins = CurrencyConfig.Resolve(CoinsName);

        var chicken = AnimalTemplate(Breed.Chicken, 1, null);
        var sheep = AnimalTemplate(Breed.Sheep, 1, null);
        var cow = AnimalTemplate(Breed.Cow, 1, null);
        var yards = new List<SceneObject>();
        for (int i = 0; i < YardCatalog.All.Count; i++) yards.Add(BuildYard(YardCatalog.All[i], i));

        FarmHud? hud = null;
        var farm = FarmBuilder.BuildScene(yards, coins,
            chicken.GetComponent<Chicken>(), sheep.GetComponent<Sheep>(), cow.GetComponent<Cow>(),
            new FarmBuilder.SceneOptions
            {
                CameraPosition = CameraOffset,
                CameraEuler = CameraEuler,
                CameraMoveDuration = GlideSeconds,
                // A frame's step must stay inside the label's dead band, or it circles the counter for ever.
                IncomeSpeed = 540f,
                BlastEffect = Goods.BuildBlast(),
                Overlay = gui => hud = FarmHud.Build(gui, MostLevelsSold(), 540f),
            });

        var cam = farm.Camera;
        cam.FieldOfView = CameraFieldOfView;
        cam.ClearColor = Palette.Sky;
        cam.FogEnabled = true;
        cam.FogColor = Palette.Sky;
        cam.FogStart = 30f;
        cam.FogEnd = 70f;
        // Framing first: the shake's offset goes on top of the framed position.
        var framer = cam.Object.AddComponent<YardFramer>();
        framer.camera = cam;
        cam.Object.AddComponent<CameraShake>();
        farm.Game.Object.AddComponent<FarmFeel>();
        farm.Game.Object.AddComponent<TapPops>();
        farm.Game.Object.AddComponent<OfflineIncome>();
        farm.Game.Object.AddComponent<FarmCheer>().hud = hud;
        farm.Game.Object.AddComponent<FarmOnboarding>();

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(52f, -35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = Palette.Sun;
        light.Intensity = 1.05f;
        light.Ambient = Palette.Ambient;

        Meadow();
        var menus = FarmMenus.Build(farm.Gui.Transform);
        if (Core.Modules.GameRun.Of(World.Current).OpenPopup is { } popup) menus.Pause.OpenOnStart = popup;
        FarmShop.Add(farm, coins, cam, light, menus.Screen);
        if (hud != null)
        {
            FarmQuests.Add(hud, menus.Screen);
            NextGoalChip.Build(hud);
        }
        // The meta switches can turn the daily reward off: no button, no popup at start.
        var daily = Main.Meta.MetaGameConfig.Instance.EnableStickyFactor ? FarmDaily.Build(farm.Gui.Transform, menus.Screen) : null;
        var moments = farm.Game.Object.AddComponent<FarmMoments>();
        moments.screen = menus.Screen;
        moments.onboarding = farm.Game.Object.GetComponent<FarmOnboarding>();
        moments.away = farm.Game.Object.GetComponent<OfflineIncome>();
        moments.daily = daily;
        farm.Game.Object.AddComponent<FarmEconomy>();
        if (Main.Meta.MetaGameConfig.Instance.EnableQuests)
            farm.Game.Object.AddComponent<Main.Meta.Quests.QuestsKeeper>().CanGive = FarmQuests.CanGive;
        if (Core.Modules.GameRun.Of(World.Current).Autoplay) farm.Game.Object.AddComponent<Autoplayer>().daily = daily;
    }

    /// <summary>The most levels any yard's track sells: one pip per level on the upgrade cards.</summary>
    static int MostLevelsSold()
    {
        int most = 1;
        foreach (var d in YardCatalog.All)
            most = Math.Max(most, Math.Max(d.Grow.Length, Math.Max(d.Taps.Length, d.Prod.Length)) - 1);
        return most;
    }

    /// <summary>
    /// Grass around the yard on screen: a wide window sees past a yard's own ground, and there it finds meadow
    /// instead of sky. Four strips frame the ground and leave it a hole, so no pixel is drawn twice.
    /// </summary>
    static void Meadow()
    {
        var meadow = new SceneObject("Meadow");
        // The yard's ground: 32 wide, from z = -19 to 27.
        const float half = 16f, near = -19f, far = 27f, reach = 150f, y = -0.32f;
        Strip(meadow, new Vector3(-half - reach / 2f, y, 4f), new Vector3(reach, 0.5f, 2f * reach));
        Strip(meadow, new Vector3(half + reach / 2f, y, 4f), new Vector3(reach, 0.5f, 2f * reach));
        Strip(meadow, new Vector3(0f, y, near - reach / 2f), new Vector3(2f * half, 0.5f, reach));
        Strip(meadow, new Vector3(0f, y, far + reach / 2f), new Vector3(2f * half, 0.5f, reach));
        meadow.AddComponent<MeadowFollower>();
    }

    // Each strip is named as ground, so a look that recolours the yards' ground recolours the meadow with it and
    // no seam shows where the yard ends in a wide window.
    static void Strip(SceneObject meadow, Vector3 position, Vector3 size)
    {
        var strip = new SceneObject("Ground");
        strip.Transform.SetParent(meadow.Transform, false);
        strip.Transform.LocalPosition = position;
        strip.Transform.LocalScale = size;
        var mesh = strip.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Box;
        mesh.Color = Palette.Grass;
    }

    /// <summary>An animal of a breed: the gameplay's parts, then our look and animators on every stage.</summary>
    public static SceneObject AnimalTemplate(Breed breed, int stage, SceneObject? parent)
    {
        int next = 0;
        var options = new FarmBuilder.AnimalOptions
        {
            Kind = breed switch { Breed.Sheep => FarmBuilder.AnimalKind.Sheep, Breed.Cow => FarmBuilder.AnimalKind.Cow, _ => FarmBuilder.AnimalKind.Chicken },
            Stage = stage,
            // Taps to pop at the first tap level: chicken 7, sheep and cow 9. Every level of a yard's taps track
            // then takes at least one tap off its breeds' counts.
            Health = breed switch { Breed.Chicken => 10, _ => 12 },
            Items = ItemsOf(breed),
            WalkSpeed = breed switch { Breed.Chicken => 3f, Breed.Sheep => 2.6f, _ => 2.2f },
            // Height per unit of flight: a throw across the yard peaks a few units up and stays in frame.
            ArcHeight = 0.35f,
            StageLook = model => AnimalModels.Build(model, breed, next++),
        };
        var animal = FarmBuilder.BuildAnimal(options, parent);
        var box = animal.GetComponent<BoxCollider>()!;
        (box.Center, box.Size) = breed switch
        {
            Breed.Chicken => (new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 1f, 0.9f)),
            Breed.Sheep => (new Vector3(0f, 0.6f, 0f), new Vector3(1.1f, 1.2f, 1.5f)),
            _ => (new Vector3(0f, 0.7f, 0f), new Vector3(1.1f, 1.4f, 1.8f)),
        };
        // Heavier bodies with some drag: a neighbour's blast jostles them inside the pen instead of over the fence.
        var rb = animal.GetComponent<Rigidbody>()!;
        rb.Mass = breed switch { Breed.Chicken => 2f, Breed.Sheep => 2.6f, _ => 3.2f };
        rb.Drag = 2f;
        animal.AddComponent<AnimalGait>();
        TapFeel.AddTo(animal, breed);
        return animal;
    }

    sealed class GoodsOfWorld
    {
        public readonly Dictionary<Breed, AnimalItemData?[]> ByBreed = new();
    }

    /// <summary>One set of goods per breed and run (world): the same data for starting animals and their young.</summary>
    static AnimalItemData?[] ItemsOf(Breed breed)
    {
        var goods = World.Current.GetService(static _ => new GoodsOfWorld()).ByBreed;
        if (!goods.TryGetValue(breed, out var items) || items[1]?.itemObj is not { IsAlive: true })
            goods[breed] = items = Goods.ItemsFor(breed);
        return items;
    }

    public static SceneObject BuildYard(YardDesign d, int index)
    {
        FarmBuilder.DefineLayers();
        var o = new FarmBuilder.YardOptions
        {
            Name = d.Title,
            Locked = index > 0,
            MaxPoints = d.MaxPoints,
            MaxAnimals = d.MaxAnimals,
            GridSize = YardLayout.GridSize,
            NodeRadius = YardLayout.NodeRadius,
            SpawnZoneCenter = YardLayout.PenCenter,
            SpawnZoneSize = YardLayout.SpawnZoneSize,
            FactoryEntrance = YardLayout.Entrance,
            ItemSpawn = YardLayout.ItemSpawn,
            Conveyor = YardLayout.Conveyor,
            // Fast enough that goods keep up with a busy yard instead of queueing for minutes.
            QueueDuration = 0.3f,
            Grow = States(d.Grow),
            Taps = States(d.Taps),
            Prod = States(d.Prod),
        };
        var yard = FarmBuilder.BuildYardTemplate(o);
        var holder = yard.Transform.Find("Animals")!.Object;
        int n = 0;
        foreach (var (breed, stage, count) in d.Animals)
        {
            for (int i = 0; i < count; i++, n++)
            {
                var animal = AnimalTemplate(breed, stage, holder);
                var pen = YardLayout.PenCenter;
                animal.Transform.LocalPosition = new Vector3(pen.X - 2.2f + 2.2f * (n % 3), 0f, pen.Z - 2f + 2f * (n / 3 % 3));
                animal.Transform.LocalEulerAngles = new Vector3(0f, n * 67f % 360f, 0f);
            }
        }
        var level = yard.GetComponent<Level>()!;
        int obstacles = Layers.NameToLayer(FarmBuilder.ObstaclesLayer);
        var pump = YardDecor.Build(yard.Transform, d, obstacles);
        if (level.factory != null)
        {
            level.factory.factoryAnimator = pump;
            level.factory.Object.AddComponent<FactoryMouth>().mouth = yard.Transform.Find("Scenery")?.Find("FactoryBuilding")?.Find("Body")?.Find("Funnel");
        }
        // Anything knocked off the ground falls into this and is gone.
        var pit = Parts.Node(yard.Transform, "FallOut", new(0f, -8f, 0f));
        var pitBox = pit.AddComponent<BoxCollider>();
        pitBox.Size = new Vector3(40f, 2f, 60f);
        pitBox.IsTrigger = true;
        pit.AddComponent<LevelDestroyTrigger>();
        return yard;
    }

    static UpgradesManager.UpgradeState[] States((float Value, int Cost)[] track)
    {
        var states = new UpgradesManager.UpgradeState[track.Length];
        for (int i = 0; i < track.Length; i++) states[i] = new UpgradesManager.UpgradeState(track[i].Value, track[i].Cost);
        return states;
    }
}

/// <summary>Keeps the meadow's hole under the yard on screen.</summary>
public sealed class MeadowFollower : Behaviour
{
    protected override void OnLateTick()
    {
        var level = global::Game.Instance?.GetCurrentLevel();
        if (level == null) return;
        float x = level.Transform.Position.X;
        var p = Transform.Position;
        if (p.X != x) Transform.Position = new Vector3(x, p.Y, p.Z);
    }
}
