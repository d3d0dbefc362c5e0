using System.Numerics;
using FarmFactory.Engine;
using Main.Meta.Economic.Currencies;
using Misc.VariableViews;

/// <summary>
/// Builds yard, animal, item and scene templates in code. Content and tests start from these and
/// override the public fields they care about; every reference a component needs is wired here.
/// </summary>
public static class FarmBuilder
{
    public const string SpawnZoneLayer = "SpawnZone";
    public const string ObstaclesLayer = "Obstacles";

    /// <summary>Names the layers the farm uses, where they are not named yet.</summary>
    public static void DefineLayers()
    {
        foreach (var name in new[] { FarmLayers.Animals, FarmLayers.Floor, SpawnZoneLayer, ObstaclesLayer })
            if (Layers.NameToLayer(name) < 0) Layers.Define(name);
    }

    /// <summary>Options of one yard template; the defaults make a 16 × 16 pen with the factory at its far edge.</summary>
    public sealed class YardOptions
    {
        public string Name = "Yard";
        public bool Locked = true;
        public int MaxPoints = 1000;
        public int MaxAnimals = 10;
        public Vector2 GridSize = new(16f, 16f);
        public float NodeRadius = 0.5f;
        /// <summary>Spawn zone box, centre and size, relative to the yard.</summary>
        public Vector3 SpawnZoneCenter = new(0f, 0.5f, -2f);
        public Vector3 SpawnZoneSize = new(8f, 1f, 8f);
        public Vector3 FactoryEntrance = new(0f, 0f, 6.5f);
        public Vector3 ItemSpawn = new(3f, 0.5f, 7f);
        public Vector3[] Conveyor = { new(3f, 0.5f, 7f), new(5f, 0.5f, 7f), new(7f, 0.5f, 7f) };
        public float QueueDuration = 1f;
        public UpgradesManager.UpgradeState[] Grow = { new(5f, 0), new(3f, 50), new(1f, 120) };
        public UpgradesManager.UpgradeState[] Taps = { new(1f, 0), new(2f, 50), new(3f, 120) };
        public UpgradesManager.UpgradeState[] Prod = { new(2f, 0), new(3f, 50), new(4f, 120) };
        /// <summary>Starting animals: how to build each and where, relative to the yard.</summary>
        public List<(AnimalOptions Animal, Vector3 Position)> Animals = new();
    }

    public static SceneObject BuildYardTemplate(YardOptions o)
    {
        DefineLayers();
        var root = SceneObject.CreateTemplate(o.Name);
        // Component order is start order: the upgrades must be ready before any animal of the yard starts.
        var upgrades = root.AddComponent<UpgradesManager>();
        upgrades.growUpgrades = Track("Grow", o.Grow);
        upgrades.tapsUpgrades = Track("Taps", o.Taps);
        upgrades.prodUpgrades = Track("Prod", o.Prod);
        var level = root.AddComponent<Level>();
        var grid = root.AddComponent<GridOfNodes>();
        grid.gridWorldSize = o.GridSize;
        grid.fNodeRadius = o.NodeRadius;
        grid.spawnZoneMask = FarmLayers.Mask(SpawnZoneLayer);
        grid.obstaclesMask = FarmLayers.Mask(ObstaclesLayer);
        var finder = root.AddComponent<PathFinder>();
        var creator = root.AddComponent<AnimalsCreator>();
        creator.maxAnimalsCount = o.MaxAnimals;
        var progress = root.AddComponent<LevelProgress>();
        progress.maxPoints = o.MaxPoints;
        var locker = root.AddComponent<LevelLocker>();
        locker.isLocked = o.Locked;
        progress.level = level;
        progress.levelLocker = locker;

        var floor = Child(root, "Floor", new Vector3(0f, -0.5f, 0f));
        floor.Layer = Layers.NameToLayer(FarmLayers.Floor);
        floor.AddComponent<BoxCollider>().Size = new Vector3(o.GridSize.X + 4f, 1f, o.GridSize.Y + 4f);

        var zone = Child(root, "SpawnZone", o.SpawnZoneCenter);
        zone.Layer = Layers.NameToLayer(SpawnZoneLayer);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = o.SpawnZoneSize;
        zoneBox.IsTrigger = true;

        var holder = Child(root, "Animals", Vector3.Zero);
        creator.animalsHolderTrans = holder.Transform;

        var factoryObj = Child(root, "Factory", o.FactoryEntrance);
        var factory = factoryObj.AddComponent<LevelFactory>();
        factory.queueDuration = o.QueueDuration;
        var entrance = Child(factoryObj, "Entrance", Vector3.Zero);
        var entranceBox = entrance.AddComponent<BoxCollider>();
        entranceBox.Size = new Vector3(1.5f, 2f, 1.5f);
        entranceBox.Center = new Vector3(0f, 1f, 0f);
        entranceBox.IsTrigger = true;
        factory.entranceTrigger = entrance.AddComponent<LevelFactoryEntranceTrigger>();
        factory.itemSpawnPosTrans = Child(factoryObj, "ItemSpawn", o.ItemSpawn - o.FactoryEntrance).Transform;
        var conveyor = Child(factoryObj, "Conveyor", Vector3.Zero);
        for (int i = 0; i < o.Conveyor.Length; i++) Child(conveyor, "Waypoint" + i, o.Conveyor[i] - o.FactoryEntrance);
        factory.conveyerItemsMovePathTrans = conveyor.Transform;

        level.gridOfNodes = grid;
        level.pathFinder = finder;
        level.animalsCreator = creator;
        level.levelProgress = progress;
        level.levelLocker = locker;
        level.upgradesManager = upgrades;
        level.factory = factory;

        foreach (var (animal, position) in o.Animals)
        {
            var a = BuildAnimal(animal, holder);
            a.Transform.LocalPosition = position;
        }
        return root;
    }

    public enum AnimalKind { Chicken, Sheep, Cow }

    /// <summary>Options of one animal template.</summary>
    public sealed class AnimalOptions
    {
        public AnimalKind Kind = AnimalKind.Chicken;
        public int Health = 3;
        /// <summary>Stage to start in: 0 young, 1 first adult stage.</summary>
        public int Stage = 1;
        /// <summary>Goods made from the animal, per stage number; stage 0 makes nothing unless given.</summary>
        public AnimalItemData?[] Items = new AnimalItemData?[4];
        public float WalkSpeed = 3f;
        public float ArcHeight = 0.3f;
        /// <summary>Adds the animator of a stage to its model object, or none; the standard tap states by default.</summary>
        public Func<SceneObject, Animator?>? StageAnimator = StandardAnimator;
        /// <summary>
        /// Builds a stage's look on its model object and returns its animator, in place of the plain mesh and
        /// <see cref="StageAnimator"/>; called once per stage, in stage order.
        /// </summary>
        public Func<SceneObject, Animator?>? StageLook;
        public Color Color = Color.White;
    }

    /// <summary>An animal template (parent none) or a starting animal inside a yard template.</summary>
    public static SceneObject BuildAnimal(AnimalOptions o, SceneObject? parent = null)
    {
        DefineLayers();
        var obj = SceneObject.CreateTemplate(o.Kind.ToString());
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        obj.Tag = FarmLayers.AnimalTag;
        obj.Layer = Layers.NameToLayer(FarmLayers.Animals);

        var rb = obj.AddComponent<Rigidbody>();
        // A knock can be fast enough to cross a thin fence blocker within one step.
        rb.ContinuousCollision = true;
        var box = obj.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = new Vector3(0.8f, 1f, 0.8f);

        var visuals = SceneObject.CreateTemplate("Visual");
        visuals.Transform.SetParent(obj.Transform, false);

        AnimalBase animal = o.Kind switch
        {
            AnimalKind.Sheep => obj.AddComponent<Sheep>(),
            AnimalKind.Cow => obj.AddComponent<Cow>(),
            _ => obj.AddComponent<Chicken>(),
        };
        obj.AddComponent<AnimalAnimations>();
        var health = obj.AddComponent<Health>();
        health.maxHealth = health.currentHealth = o.Health;
        var upgrades = obj.AddComponent<AnimalUpgrades>();
        upgrades.animalBase = animal;
        upgrades.currentUpgradeNumber = o.Stage;
        for (int i = 0; i < upgrades.animalUpgrades.Count; i++)
        {
            var stage = upgrades.animalUpgrades[i];
            var model = SceneObject.CreateTemplate(stage.header);
            model.Transform.SetParent(visuals.Transform, false);
            // Young animals are drawn smaller.
            model.Transform.LocalScale = stage.upgradeNumber == 0 ? new Vector3(0.6f) : Vector3.One;
            stage.upgradeVisualTrans = model.Transform;
            if (o.StageLook != null)
            {
                stage.animator = o.StageLook(model);
            }
            else
            {
                var mesh = model.AddComponent<MeshRenderer>();
                mesh.Color = o.Color;
                mesh.MeshOffset = new Vector3(0f, 0.5f, 0f);
                stage.animator = o.StageAnimator?.Invoke(model);
            }
            stage.itemData = i < o.Items.Length ? o.Items[i] : null;
        }

        var switcher = obj.AddComponent<PhysicsSwitcher>();
        switcher.rb = rb;
        switcher.col = box;
        var ai = obj.AddComponent<AnimalAI>();
        var walker = obj.AddComponent<MoveByPositionsPath>();
        walker.moveSpeed = o.WalkSpeed;
        walker.physicsSwitcher = switcher;
        var flier = obj.AddComponent<MoveToTransform>();
        flier._movementType = new ParabolaMovement { _arcHeight = o.ArcHeight };
        obj.AddComponent<ExplosiveSpawner>();
        var affector = obj.AddComponent<ExplosiveBounceAffector>();
        affector.physicsSwitcher = switcher;
        affector.moveToTransform = flier;
        affector.animalBase = animal;
        var punch = obj.AddComponent<PunchScaler>();
        punch._target = visuals.Transform;
        animal.punchScaler = punch;
        ai.animalBase = animal;
        ai.physicsSwitcher = switcher;
        ai.moveByPositionsPath = walker;
        ai.animalCollisions = obj.AddComponent<AnimalCollisions>();
        return obj;
    }

    /// <summary>Seconds the standard suction state takes to shrink the animal into the factory.</summary>
    public const float SuctionLength = 0.3f;

    /// <summary>
    /// An animator with every state an animal plays (idle, walk, three tap stages, suction): taps calm down
    /// only through named states, and the factory waits for the suction clip before it swallows.
    /// </summary>
    public static Animator StandardAnimator(SceneObject model)
    {
        var setup = new AnimalBase.StatesSetup();
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        layer.AddState(setup.idle.animationName, null);
        layer.AddState(setup.walk.animationName, null);
        layer.AddState(setup.firstTap.animationName, null);
        layer.AddState(setup.secondTap.animationName, null);
        layer.AddState(setup.thirdTap.animationName, null);
        var shrink = AnimationCurve.Linear(0f, 1f, SuctionLength, 0.2f);
        layer.AddState(setup.suction.animationName,
            new AnimationClip(setup.suction.animationName).AddTrack("", AnimatedProperty.LocalScale, shrink, shrink, shrink));
        layer.DefaultState = setup.idle.animationName;
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>A goods template riding the conveyor, and its data.</summary>
    public static AnimalItemData BuildItem(string name, int price, Color color)
    {
        var obj = SceneObject.CreateTemplate(name);
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Color = color;
        mesh.MeshScale = new Vector3(0.4f);
        obj.AddComponent<MoveByPath>();
        obj.AddComponent<AnimalItem>();
        var data = DataAsset.Create<AnimalItemData>(name);
        data.itemObj = obj;
        data.price = price;
        return data;
    }

    static UpgradesManager.Upgrades Track(string header, UpgradesManager.UpgradeState[] states)
    {
        var track = new UpgradesManager.Upgrades { header = header, currentLevel = 0 };
        foreach (var s in states) track.upgradeStates.Add(new UpgradesManager.UpgradeState(s.value, s.moneyCost) { header = s.header });
        return track;
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = SceneObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>The live objects of a farm scene built by <see cref="BuildScene"/>.</summary>
    public sealed class FarmScene
    {
        public Game Game = null!;
        public Gui Gui = null!;
        public PrefabsCreator Prefabs = null!;
        public CameraManager CameraManager = null!;
        public Camera Camera = null!;
        public CustomLevelsManager Levels = null!;
        public GuiUpgradesPanel UpgradesPanel = null!;
        public GuiSwitchersPanel Switchers = null!;
        public GuiLocker Locker = null!;
        public GuiIncomeSpawner IncomeSpawner = null!;
    }

    /// <summary>Options of the scene around the yards.</summary>
    public sealed class SceneOptions
    {
        public Vector3 CameraPosition = new(0f, 14f, -9f);
        public Vector3 CameraEuler = new(55f, 0f, 0f);
        public float CameraMoveDuration = 0.2f;
        /// <summary>Income label path on the canvas, in reference pixels; the first point is where labels appear.</summary>
        public Vector3[] IncomePath = { new(540f, 1400f, 0f), new(540f, 900f, 0f), new(120f, 90f, 0f) };
        /// <summary>Pixels a second per axis; a frame's step must stay under the label's 10-pixel dead band.</summary>
        public float IncomeSpeed = 540f;
        /// <summary>Segments per upgrade button: one per level that can be bought (three levels, the first free).</summary>
        public int UpgradeSegments = 2;
        /// <summary>The blast effect template; a plain one when not given.</summary>
        public SceneObject? BlastEffect;
        /// <summary>
        /// Builds the overlay under the canvas object and wires every panel of its <see cref="Gui"/>;
        /// the plain panels when not given.
        /// </summary>
        public Action<Gui>? Overlay;
    }

    /// <summary>
    /// Builds the farm scene in creation (and so start) order: look-ups, camera, overlay, then the level row,
    /// whose start builds the yards from <paramref name="yardTemplates"/>.
    /// </summary>
    public static FarmScene BuildScene(IReadOnlyList<SceneObject> yardTemplates, Currency coins,
        Chicken? chicken, Sheep? sheep, Cow? cow, SceneOptions? options = null)
    {
        DefineLayers();
        var o = options ?? new SceneOptions();
        var scene = new FarmScene();

        var gameObj = new SceneObject("Game");
        scene.Game = gameObj.AddComponent<Game>();
        scene.Game.currency = coins;
        scene.Game.vibrationManager = gameObj.AddComponent<VibrationManager>();
        scene.Prefabs = gameObj.AddComponent<PrefabsCreator>();
        scene.Prefabs.chicken = chicken;
        scene.Prefabs.sheep = sheep;
        scene.Prefabs.cow = cow;
        scene.Prefabs.explosiveFX = o.BlastEffect ?? BuildBlastEffect();
        gameObj.AddComponent<GameInput>();

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = o.CameraPosition;
        camObj.Transform.EulerAngles = o.CameraEuler;
        scene.Camera = camObj.AddComponent<Camera>();
        scene.CameraManager = camObj.AddComponent<CameraManager>();
        scene.CameraManager.holder.mainCamera = scene.Camera;
        scene.CameraManager.rotatorTrans = camObj.Transform;
        var animator = camObj.AddComponent<CameraTweenAnimator>();
        animator._animationParameters.Duration = o.CameraMoveDuration;
        scene.CameraManager.tweenAnimator = animator;
        var queue = camObj.AddComponent<CameraReplaceQueue>();
        queue.cameraManager = scene.CameraManager;
        scene.CameraManager.cameraReplaceQueue = queue;

        // The overlay is a screen canvas in reference pixels; every panel is placed by its rect.
        var guiObj = UiFactory.CreateCanvas("Gui").Object;
        scene.Gui = guiObj.AddComponent<Gui>();

        if (o.Overlay != null) o.Overlay(scene.Gui);
        else PlainOverlay(scene.Gui, o);
        scene.UpgradesPanel = scene.Gui.upgradesPanel ?? throw new InvalidOperationException("the overlay has no upgrades panel");
        scene.Switchers = scene.Gui.switchersPanel ?? throw new InvalidOperationException("the overlay has no yard switchers");
        scene.Locker = scene.Gui.locker ?? throw new InvalidOperationException("the overlay has no locker");
        scene.IncomeSpawner = scene.Gui.incomeSpawner ?? throw new InvalidOperationException("the overlay has no income spawner");

        var levelsObj = new SceneObject("Levels");
        scene.Levels = levelsObj.AddComponent<CustomLevelsManager>();
        scene.Levels.levelsObjects.AddRange(yardTemplates);
        scene.Game.customLevelsManager = scene.Levels;
        return scene;
    }

    /// <summary>Plain panels for the overlay: what tests and tools drive when no look is given.</summary>
    static void PlainOverlay(Gui gui, SceneOptions o)
    {
        var progressRect = UiFactory.CreatePanel(gui.Object.Transform, "LevelProgress", new Color(0f, 0f, 0f, 0.4f),
            new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(640f, 56f));
        gui.levelProgressFillProgressbar = FillView(progressRect.Object);
        var debugLabel = UiFactory.CreateText(gui.Object.Transform, "LevelDebugLabel", "", 32f, Color.White);
        debugLabel.Place(new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(640f, 48f));
        gui.currentLevelDebugLabel = debugLabel;

        var lockerObj = UiFactory.CreateContainer(gui.Object.Transform, "Locker").Object;
        var locker = lockerObj.AddComponent<GuiLocker>();
        var lockerRoot = UiFactory.CreatePanel(lockerObj.Transform, "LockerPanel", new Color(0f, 0f, 0f, 0.6f));
        locker.rootTrans = lockerRoot.Transform;
        var prev = UiFactory.CreatePanel(lockerRoot.Transform, "PrevProgress", new Color(0f, 0f, 0f, 0.4f),
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 56f));
        locker.prevLevelProgressFillProgressbar = FillView(prev.Object);
        gui.locker = locker;

        var panelObj = UiFactory.CreateContainer(gui.Object.Transform, "Upgrades").Object;
        var panel = panelObj.AddComponent<GuiUpgradesPanel>();
        panel.growUpgradeButtonHandler = UpgradeButton(panelObj, "Grow", -340f, o.UpgradeSegments);
        panel.tapsUpgradeButtonHandler = UpgradeButton(panelObj, "Taps", 0f, o.UpgradeSegments);
        panel.prodUpgradeButtonHandler = UpgradeButton(panelObj, "Prod", 340f, o.UpgradeSegments);
        gui.upgradesPanel = panel;

        var switchersObj = UiFactory.CreateContainer(gui.Object.Transform, "Switchers").Object;
        var switchers = switchersObj.AddComponent<GuiSwitchersPanel>();
        switchers.switchLeftButton = UiFactory.CreateButton(switchersObj.Transform, "Left", "<", SwitchColor)
            .Place(new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(120f, 160f));
        switchers.switchRightButton = UiFactory.CreateButton(switchersObj.Transform, "Right", ">", SwitchColor)
            .Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(120f, 160f));
        gui.switchersPanel = switchers;

        var incomeObj = LiveChild(gui.Object, "Income");
        var income = incomeObj.AddComponent<GuiIncomeSpawner>();
        var start = LiveChild(incomeObj, "IncomeStart");
        start.Transform.Position = o.IncomePath[0];
        income.incomeMoneyStartPosTrans = start.Transform;
        var path = LiveChild(incomeObj, "IncomePath");
        for (int i = 0; i < o.IncomePath.Length; i++) LiveChild(path, "Point" + i).Transform.Position = o.IncomePath[i];
        income.incomeMoneyMovePath = path.Transform;
        income.incomeMoneyPrefab = BuildIncomeLabel(o.IncomeSpeed);
        gui.incomeSpawner = income;
    }

    /// <summary>A blast effect template that removes itself once played.</summary>
    public static SceneObject BuildBlastEffect()
    {
        var fx = SceneObject.CreateTemplate("Blast");
        fx.AddComponent<ExplosiveFx>().lifeTime = 1f;
        var mesh = fx.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Sphere;
        mesh.Color = new Color(1f, 0.9f, 0.4f, 1f);
        mesh.Unlit = true;
        return fx;
    }

    public static GuiIncomeMoney BuildIncomeLabel(float speed)
    {
        var obj = SceneObject.CreateTemplate("IncomeMoney");
        var text = obj.AddComponent<UiText>();
        text.FontSize = 44f;
        text.Bold = true;
        // Anchored at the canvas's top-left corner, so the rect's position is the transform's canvas pixels.
        text.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(240f, 70f));
        text.Rect.Pivot = new Vector2(0.5f, 0.5f);
        var mover = obj.AddComponent<MoveByPath>();
        mover.moveSpeed = speed;
        mover.isMoveY = true;
        mover.isRotateToTarget = false;
        mover.collideDistance = 10f;
        var label = obj.AddComponent<GuiIncomeMoney>();
        label.valueLabel = text;
        label.moveByPath = mover;
        return label;
    }

    static readonly Color SwitchColor = new(0.2f, 0.6f, 0.3f, 1f);
    static readonly Color UpgradeColor = new(0.95f, 0.65f, 0.15f, 1f);

    /// <summary>A fill view on <paramref name="bar"/>: a filled image across it and a "current / maximum" label.</summary>
    static ImageFillView FillView(SceneObject bar)
    {
        var fill = UiFactory.CreatePanel(bar.Transform, "Fill", new Color(0.3f, 0.85f, 0.3f, 1f));
        fill.Type = UiImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var view = bar.AddComponent<ImageFillView>();
        view.FillingImage = fill;
        view.textLabel = UiFactory.CreateText(bar.Transform, "Label", "", 32f, Color.White);
        return view;
    }

    /// <summary>One track's button along the bottom edge: price label and a row of lit segments.</summary>
    static GuiUpgradesPanel.UpgradeButtonHandler UpgradeButton(SceneObject panel, string name, float x, int segments)
    {
        var button = UiFactory.CreateButton(panel.Transform, name, name, UpgradeColor, fontSize: 36f)
            .Place(new Vector2(0.5f, 1f), new Vector2(x, -60f), new Vector2(300f, 200f));
        var obj = button.Object;
        // The title sits at the top; the price and the segments share the rest.
        obj.Transform.Find("Label")!.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(280f, 50f));
        var price = UiFactory.CreateText(obj.Transform, "Price", "", 40f, Color.White);
        price.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 5f), new Vector2(280f, 60f));
        var handler = new GuiUpgradesPanel.UpgradeButtonHandler { button = button, moneyCostLabel = price };
        var barObj = UiFactory.CreateContainer(obj.Transform, "Segments").Object;
        barObj.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -15f), new Vector2(260f, 30f));
        var bar = barObj.AddComponent<ObjectsProgressbar>();
        bar.innerObjectsTrans = barObj.Transform;
        float width = 260f / System.Math.Max(1, segments);
        for (int i = 0; i < segments; i++)
        {
            var seg = UiFactory.CreateImage(barObj.Transform, "Segment" + i, new Color(0f, 0f, 0f, 0.35f))
                .Place(new Vector2(0f, 0.5f), new Vector2(i * width + 4f, 0f), new Vector2(width - 8f, 24f));
            var lit = UiFactory.CreatePanel(seg.Transform, "Lit", Color.White);
            lit.RaycastTarget = false;
            seg.RaycastTarget = false;
            seg.Object.AddComponent<ProgressbarInnerObject>().activeStateTrans = lit.Transform;
        }
        handler.objectsProgressbar = bar;
        return handler;
    }

    static SceneObject LiveChild(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
