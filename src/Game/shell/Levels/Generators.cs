/*
 * Turns level data into scene content, with one generator class per kind of data. The generic base
 * checks the kind, lets the subclass build, then swaps the previous level's extras for the new
 * level's. SimpleLevelGenerator instantiates a template at once, while LegacyRunnerLevelGenerator
 * only stores its data in Generate and lays the track when the Generate event arrives, so the data
 * must be handed over first. After that, Update events move the track along with the player and a
 * Clear event removes it. The finish point travels over the event bus, which is also how this
 * generator's own FinishPoint gets set.
 */
using System.Numerics;
using FarmFactory.Engine;
using Main.Levels.Data;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;

namespace Main.Levels.Generators
{
    /// <summary>Builds levels of one data kind when the level manager hands them over.</summary>
    public abstract class LevelGeneratorBase : Behaviour
    {
        /// <summary>
        /// Russian for "this level has a different type"; it is the message of the exception that
        /// Generate throws.
        /// </summary>
        public const string WrongKindMessage = "этот уровень имеет другой тип";

        /// <summary>Designer switch for scenes that mix level kinds: levels this generator cannot build only clean it up.</summary>
        public bool IgnoreOtherKinds { get; set; }

        public abstract bool CanGenerate(LevelDataBase data);
        public virtual void Generate(LevelDataBase data) { }
        public virtual void CleanUp() { }
        /// <summary>A level of another kind is being played (only with <see cref="IgnoreOtherKinds"/>).</summary>
        public virtual void SkipLevel(LevelDataBase data) { }
    }

    public abstract class LevelGenerator<T> : LevelGeneratorBase where T : LevelDataBase
    {
        /// <summary>
        /// The extras now applied, kept so that they can be cleared after the level itself has been
        /// replaced; null when there are none to clear.
        /// </summary>
        [NotCloned] Data.AdditionData[]? _datas;

        public override bool CanGenerate(LevelDataBase data) => data is T;

        public override void Generate(LevelDataBase data)
        {
            // The check comes before any change, so a level of the wrong kind leaves the current
            // extras in place.
            if (data is not T level) throw new InvalidOperationException(WrongKindMessage);
            OnGenerated(level);
            // Old extras must be cleared before new ones are applied, because both may be the same
            // objects when a level is replayed. Background keeps a single instance, and a second
            // Apply without Clear would lose track of the first one.
            ClearAdditions();
            _datas = level.AdditionsData;
            foreach (var a in _datas) a?.ExtensionData?.Apply();
        }

        /// <summary>
        /// Leaves the extras alone: a background stays in the scene until the next Generate or
        /// SkipLevel.
        /// </summary>
        public override void CleanUp() => OnCleanUp();

        public override void SkipLevel(LevelDataBase data) => ClearAdditions();

        void ClearAdditions()
        {
            if (_datas == null) return;
            foreach (var a in _datas) a?.ExtensionData?.Clear();
            _datas = null;
        }

        protected abstract void OnGenerated(T data);
        protected abstract void OnCleanUp();
    }

    /// <summary>Instantiates the level's template at the scene root.</summary>
    public sealed class SimpleLevelGenerator : LevelGenerator<PrefabLevelData>
    {
        [NotCloned] SceneObject? _level;

        public SceneObject? LevelInstance => _level;

        protected override void OnGenerated(PrefabLevelData data)
        {
            // Overwrites the reference without destroying the old instance, so CleanUp has to run
            // between two levels.
            _level = data.Level != null ? World.Current.Instantiate(data.Level) : null;
        }

        protected override void OnCleanUp()
        {
            if (_level != null && _level.IsAlive) Destroy(_level);
            _level = null;
        }
    }

    /// <summary>
    /// Places nothing itself; for its kind of level, Generate only swaps the extras.
    /// </summary>
    public sealed class RunnerLevelGenerator : LevelGenerator<RunnerLevelData>
    {
        protected override void OnGenerated(RunnerLevelData data) { }
        protected override void OnCleanUp() { }
    }
}

namespace Main
{
    using Main.Levels.Generators;
    using PlayerComponent = Main.Player.Player;

    /// <summary>
    /// Lays a runner track out of pieces on request: a start piece, pieces up to the level's distance, the finish
    /// piece, and run-out pieces past it. As the player runs, pieces far behind are removed and new ones are laid
    /// ahead, each right after the last one.
    /// </summary>
    public sealed class LegacyRunnerLevelGenerator : LevelGenerator<LegacyRunnerLevelData>
    {
        // A piece with no length would let the track grow without end.
        const float MinimumPieceLength = 0.5f;
        /// <summary>
        /// Limits the work of one update. Even at the minimum length, 64 pieces cover 32 units, and
        /// whatever is still lacking is laid by the next update.
        /// </summary>
        const int MaxPiecesPerUpdate = 64;

        public Transform? _root;
        public float _createDistance = 50f;
        public float _destroyDistance = 50f;
        public float _step = 10f;

        [NotCloned] readonly List<GameElement> _objectsInGame = new();
        [NotCloned] LegacyRunnerLevelData? _data;
        [NotCloned] LevelElementsData? e_data;
        [NotCloned] PlayerComponent? _player;
        [NotCloned] readonly EventDisposal _disposal = new();
        /// <summary>
        /// Z of the track's far edge, where the near edge of the next piece goes.
        /// </summary>
        [NotCloned] float _nextZ;
        [NotCloned] bool _finishLaid;

        public Transform? FinishPoint { get; private set; }
        public IReadOnlyList<GameElement> Pieces => _objectsInGame;
        public bool FinishLaid => _finishLaid;

        protected override void OnCreated()
        {
            _disposal.Add(EventManager.Add(GenerateEnumEM.Generate, GenerateTrack));
            _disposal.Add(EventManager.Add(GenerateEnumEM.Update, UpdateTrack));
            _disposal.Add(EventManager.Add(MainEnumEvent.Clear, ClearTrack));
            _disposal.Add(EventManager.Add<PlayerComponent?>(GenerateEnumEM.SetPlayer, p => _player = p));
            _disposal.Add(EventManager.Add<Transform?>(MainEnumEvent.SetFinishPoint, p => FinishPoint = p));
        }

        protected override void OnDestroyed() => _disposal.Dispose();

        protected override void OnGenerated(LegacyRunnerLevelData data)
        {
            _data = data;
            e_data = data.LevelElements;
        }

        /// <summary>
        /// Pieces are not removed here but by the Clear event, or by the next GenerateTrack.
        /// </summary>
        protected override void OnCleanUp() { }

        public override void SkipLevel(LevelDataBase data)
        {
            base.SkipLevel(data);
            // Without data GenerateTrack and UpdateTrack return at once, so their events have no
            // effect while another kind of level is played.
            _data = null;
            e_data = null;
        }

        /// <summary>
        /// With no live player the track is kept as if the player stood at the start.
        /// </summary>
        float PlayerZ => _player != null && _player.IsAlive ? _player.Transform.Position.Z : 0f;

        /// <summary>Lays the start piece and the track ahead of it.</summary>
        public void GenerateTrack()
        {
            if (_data == null || e_data?.startElement == null) return;
            ClearPieces();
            if (Camera.Main is { } cam) cam.ClearColor = _data.view.Sky.material;
            else Log.Warning("LegacyRunnerLevelGenerator: no main camera to carry the sky; skipped");
            // The start piece is centred on the origin, so only half of it lies ahead: a length of
            // 10 puts the next edge at 5.
            var start = Create(e_data.startElement, Vector3.Zero);
            _nextZ = Length(start) / 2f;

            if (!e_data.randomOrder)
            {
                // A fixed order is laid whole: every piece in turn, then the finish.
                foreach (var element in e_data.gameElements) if (element != null) Lay(element);
                if (e_data.finishElement != null) LayFinish();
                return;
            }
            // The defaults give 50 / 10 = 5 pieces. A step of zero or less lays none here and
            // leaves the filling to UpdateTrack.
            int n = _step > 0f ? (int)(_createDistance / _step) : 0;
            for (int k = 0; k < n && !_finishLaid; k++) LayRandomOrFinish();
        }

        /// <summary>Removes pieces far behind the player and lays pieces up to the create distance ahead.</summary>
        public void UpdateTrack()
        {
            if (_data == null || e_data == null || _objectsInGame.Count == 0) return;
            float z = PlayerZ;
            // Pieces are listed from near to far, so checking the first is enough. With the
            // default 50, a start piece ending at 5 goes once the player is past 55. One piece is
            // always kept, since an empty list means that no track is laid.
            while (_objectsInGame.Count > 1 && FarEnd(_objectsInGame[0]) < z - _destroyDistance)
            {
                var first = _objectsInGame[0];
                _objectsInGame.RemoveAt(0);
                if (first.IsAlive) Destroy(first.Object);
            }
            for (int i = 0; i < MaxPiecesPerUpdate && _nextZ < z + _createDistance; i++)
            {
                // Run-out pieces follow the finish, and also follow a track of fixed order, which
                // is already whole.
                if (!_finishLaid && e_data.randomOrder) LayRandomOrFinish();
                else if (!LayRunOut()) break;
            }
        }

        /// <summary>Destroys every piece and forgets the finish.</summary>
        public void ClearTrack()
        {
            ClearPieces();
            // Tells other listeners too, so PlayerMotor stops testing for a win against a
            // destroyed finish.
            EventManager.Invoke<Transform?>(MainEnumEvent.SetFinishPoint, null);
        }

        void ClearPieces()
        {
            foreach (var piece in _objectsInGame)
                if (piece.IsAlive) Destroy(piece.Object);
            _objectsInGame.Clear();
            _finishLaid = false;
            _nextZ = 0f;
        }

        void LayRandomOrFinish()
        {
            // With distance 50 and pieces of length 10 the edge goes 5, 15, 25, 35, 45, 55; 55 is
            // the first to reach 49, so the finish covers 55 to 65. Having no pieces to pick from
            // brings the finish at once.
            if (e_data!.finishElement != null && (MathF.Abs(_nextZ) >= _data!.distance - 1f || e_data.gameElements.Count == 0))
            {
                LayFinish();
                return;
            }
            var element = e_data.gameElements[GameRandom.Range(0, e_data.gameElements.Count)];
            // An empty slot still moves the edge on, leaving a small gap, so the loops keep
            // advancing towards the distance.
            if (element != null) Lay(element);
            else _nextZ += MinimumPieceLength;
        }

        /// <summary>
        /// Returns false when there is nothing to lay, which ends the caller's loop for this
        /// update.
        /// </summary>
        bool LayRunOut()
        {
            var elements = e_data!.gameElements;
            if (elements.Count == 0) return false;
            var element = elements[GameRandom.Range(0, elements.Count)];
            if (element == null) return false;
            Lay(element);
            return true;
        }

        void LayFinish()
        {
            var finish = Lay(e_data!.finishElement!);
            _finishLaid = true;
            // The point comes from the placed copy, not the template, because listeners compare
            // its position with the player's.
            EventManager.Invoke(MainEnumEvent.SetFinishPoint, finish.Point ?? finish.Transform);
        }

        GameElement Lay(GameElement template)
        {
            float length = Length(template);
            // A piece's position is its middle: from edge 5, a length of 10 is centred at 10 and
            // moves the edge to 15.
            var piece = Create(template, new Vector3(0f, 0f, _nextZ + length / 2f));
            _nextZ += length;
            return piece;
        }

        GameElement Create(GameElement template, Vector3 position)
        {
            var piece = World.Current.Instantiate(template, _root);
            piece.Transform.SetPositionAndRotation(position, Quaternion.Identity);
            _objectsInGame.Add(piece);
            return piece;
        }

        /// <summary>
        /// Laying and removal both measure with this, so a piece of size zero counts as 0.5 in
        /// each.
        /// </summary>
        static float Length(GameElement e) => MathF.Max(MinimumPieceLength, e.Size.Z);
        static float FarEnd(GameElement e) => e.Transform.Position.Z + Length(e) / 2f;
    }
}
