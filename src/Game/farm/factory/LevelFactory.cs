using System.Numerics;
using FarmFactory.Engine;

/// <summary>A yard's factory: queues one item per swallowed animal and releases them onto the conveyor.</summary>
public sealed class LevelFactory : Behaviour
{
    public const string PumpBool = "Pump";

    public Transform? itemSpawnPosTrans;
    public Transform? conveyerItemsMovePathTrans;
    public LevelFactoryEntranceTrigger? entranceTrigger;
    public Animator? factoryAnimator;
    // Sized for a long backlog: a queue that outgrows its list would allocate while the crowd streams in.
    [NotCloned] public List<FactoryAnimalItemDataQueue> itemsQueues = new(128);
    public float queueDuration = 1f;
    [NotCloned] Timer? queueTimer;

    protected override void OnStart() => queueTimer ??= new Timer(queueDuration);

    public void AddFactoryQueueWithItem(AnimalItemData data) => itemsQueues.Add(new FactoryAnimalItemDataQueue(this, data));

    protected override void OnTick() => Advance(Time.DeltaTime);

    /// <summary>
    /// One frame of the queue. The factory's own tick calls it on screen; the level row calls it while the yard is
    /// hidden, so a yard off screen keeps turning its queue into goods.
    /// </summary>
    public void Advance(float deltaTime)
    {
        queueTimer ??= new Timer(queueDuration);
        if (itemsQueues.Count == 0)
        {
            SetPump(false);
            queueTimer.Reload();
            return;
        }
        SetPump(true);
        queueTimer.Update(deltaTime);
        // One item per queueDuration at any frame rate: the time a frame runs past an item's end counts towards the
        // next, and a long frame makes every item that fell due in it (a slow machine earns what a fast one does).
        while (queueTimer.IsFinish() && itemsQueues.Count > 0)
        {
            var first = itemsQueues[0];
            itemsQueues.RemoveAt(0);
            first.SpawnItem();
            queueTimer.Repeat();
        }
        // The next animal swallowed takes a whole period, as it did when the queue ran dry between frames.
        if (itemsQueues.Count == 0) queueTimer.Reload();
    }

    void SetPump(bool on)
    {
        if (factoryAnimator != null && factoryAnimator.IsAlive) factoryAnimator.SetBool(PumpBool, on);
    }

    public LevelFactoryEntranceTrigger? GetEntranceTrigger() => entranceTrigger;
    public Vector3 GetItemSpawnPos() => itemSpawnPosTrans != null ? itemSpawnPosTrans.Position : Transform.Position;
    public Transform? GetConveyerItemsMovePath() => conveyerItemsMovePathTrans;

    /// <summary>One waiting item; a value, so a swallowed animal does not cost an object.</summary>
    public readonly struct FactoryAnimalItemDataQueue
    {
        public readonly LevelFactory levelFactory;
        public readonly AnimalItemData animalItemData;

        public FactoryAnimalItemDataQueue(LevelFactory levelFactory, AnimalItemData animalItemData)
        {
            this.levelFactory = levelFactory;
            this.animalItemData = animalItemData;
        }

        public void SpawnItem()
        {
            if (animalItemData.itemObj == null) return;
            var obj = TemplatePool.For(World.Current).Get(animalItemData.itemObj, levelFactory.GetItemSpawnPos());
            var item = obj.GetComponent<AnimalItem>();
            if (item == null) return;
            item.SetupByItemData(animalItemData);
            if (levelFactory.conveyerItemsMovePathTrans != null)
                item.LaunchByPath(levelFactory.conveyerItemsMovePathTrans, item.CollectAction);
            else item.CollectItem();
        }
    }
}
