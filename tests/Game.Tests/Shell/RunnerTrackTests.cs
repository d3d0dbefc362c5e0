/*
 * Checks that the runner level generator lays pieces without gaps, keeps the track long enough
 * ahead of a moving player, drops what is far behind and announces its finish. Track builds the
 * generator, the level data and the player, subscribes to the finish event and triggers
 * generation. The tests then move the player or send Clear and inspect gen.Pieces together with
 * _finish and _finishes, which the event handler fills.
 */
using System.Numerics;
using FarmFactory.Engine;
using Main;
using Main.Levels;
using Main.Levels.Data;
using Ostra.EventManager;
using PlayerComponent = Main.Player.Player;

namespace FarmFactory.Game.Tests.Shell;

public sealed class RunnerTrackTests : FlowTest
{
    Transform? _finish;
    int _finishes;

    /// <summary>
    /// The length goes into Z, the axis the track runs along, and AssertLaidEndToEnd reads it back
    /// through Size.
    /// </summary>
    static GameElement Piece(string name, float length)
    {
        var o = SceneObject.CreateTemplate(name);
        var e = o.AddComponent<GameElement>();
        e._size = new Vector3(6f, 1f, length);
        return e;
    }

    (LegacyRunnerLevelGenerator Gen, PlayerComponent Player) Track(bool randomOrder, float distance, int elements = 2)
    {
        Levels(0, 1);
        var gen = Generator<LegacyRunnerLevelGenerator>();
        gen._createDistance = 40f;
        gen._destroyDistance = 20f;
        gen._step = 10f;
        Manager(gen);
        var data = DataAsset.Create<LegacyRunnerLevelData>("Run");
        data.distance = distance;
        data.LevelElements.randomOrder = randomOrder;
        data.LevelElements.startElement = Piece("Start", 10f);
        var finish = Piece("Finish", 10f);
        finish._point = SceneObject.CreateTemplate("Point").Transform;
        finish._point.SetParent(finish.Transform, false);
        data.LevelElements.finishElement = finish;
        // Lengths grow by 2 from 6, so unequal neighbours expose spacing that assumes one fixed
        // length.
        for (int i = 0; i < elements; i++) data.LevelElements.gameElements.Add(Piece("P" + i, 6f + 2f * i));
        // Subscribed before Generate is invoked, so a finish announced while the track is laid is
        // caught. A null resets _finish but is not counted, so clears do not raise _finishes.
        EventManager.Add<Transform?>(MainEnumEvent.SetFinishPoint, p => { _finish = p; if (p != null) _finishes++; });

        var player = new SceneObject("Player").AddComponent<PlayerComponent>();
        EventManager.Invoke(GenerateEnumEM.SetPlayer, player);
        LevelManager.Generate(data);
        EventManager.Invoke(GenerateEnumEM.Generate);
        return (gen, player);
    }

    static void AssertLaidEndToEnd(IReadOnlyList<GameElement> pieces)
    {
        for (int i = 1; i < pieces.Count; i++)
        {
            var a = pieces[i - 1];
            var b = pieces[i];
            // A piece's position is its centre, so half the length leads to either end.
            float aEnd = a.Transform.Position.Z + a.Size.Z / 2f;
            float bStart = b.Transform.Position.Z - b.Size.Z / 2f;
            Assert.Equal(aEnd, bStart, 3);
        }
    }

    [Fact]
    public void The_track_extends_ahead_and_trims_behind_as_the_player_runs_and_keeps_its_finish()
    {
        var (gen, player) = Track(randomOrder: true, distance: 100f);
        Assert.False(gen.FinishLaid);           // longer than the create distance
        Assert.Null(_finish);
        AssertLaidEndToEnd(gen.Pieces);

        for (float z = 0f; z <= 160f; z += 2f)
        {
            player.Transform.Position = new Vector3(0f, 0f, z);
            EventManager.Invoke(GenerateEnumEM.Update);
            W.EndFrame();
            var first = gen.Pieces[0];
            var last = gen.Pieces[^1];
            // The destroy distance is 20; the further 10 is slack for a piece that has not been
            // trimmed yet.
            Assert.True(first.Transform.Position.Z + first.Size.Z / 2f >= z - 20f - 10f, $"a piece far behind z={z} was kept");
            // This holds up to z 160, so pieces must go on to z 200, well past the finish near z
            // 100.
            Assert.True(last.Transform.Position.Z + last.Size.Z / 2f >= z + 40f, $"the track ends short of z={z} + 40");
            AssertLaidEndToEnd(gen.Pieces);
        }
        Assert.True(gen.FinishLaid);
        Assert.Equal(1, _finishes);
        Assert.NotNull(_finish);
        Assert.InRange(_finish!.Position.Z, 99f, 112f);
        // About 70 units are kept, and the shortest piece is 6 long, so roughly a dozen pieces
        // suffice. A larger count means trimming has stopped.
        Assert.True(gen.Pieces.Count < 15);
    }

    [Fact]
    public void A_fixed_order_track_is_laid_whole_and_a_clear_removes_it_and_the_finish()
    {
        var (gen, _) = Track(randomOrder: false, distance: 50f, elements: 3);
        // The five lengths 10, 6, 8, 10 and 10 add up to 44, more than the create distance of 40,
        // yet the finish is already there without any Update.
        Assert.Equal(["Start", "P0", "P1", "P2", "Finish"], gen.Pieces.Select(p => p.Object.Name.Replace("(Clone)", "").Trim()));
        AssertLaidEndToEnd(gen.Pieces);
        Assert.NotNull(_finish);
        // Copied because Clear empties gen.Pieces, and the removed pieces are still needed for the
        // IsAlive check.
        var pieces = gen.Pieces.ToList();

        EventManager.Invoke(MainEnumEvent.Clear);
        W.EndFrame();
        Assert.Empty(gen.Pieces);
        Assert.Null(_finish);
        Assert.All(pieces, p => Assert.False(p.IsAlive));
    }
}
