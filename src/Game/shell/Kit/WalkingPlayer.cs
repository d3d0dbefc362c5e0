using System.Numerics;
using Combat.Characters;
using Core.Input.Providers;
using FarmFactory.Engine;
using Main.Game;
using Main.Player;
using ThirdParty.Joystick_Pack.Scripts.Integration;
using ThirdParty.Joystick_Pack.Scripts.Joysticks;
using PlayerComponent = Main.Player.Player;

namespace Main.Kit;

/// <summary>The parts of a walking player, as <see cref="WalkingPlayer.Build"/> wired them.</summary>
public sealed class WalkingPlayerParts
{
    public required PlayerComponent Player { get; init; }
    /// <summary>Walks, falls, finishes: raises the flow's win on the finish point and its fail below the level.</summary>
    public required PlayerMotor Motor { get; init; }
    /// <summary>The stick or WASD, turned to the camera's heading once <see cref="MoveInputProvider.view"/> is set.</summary>
    public required MoveInputProvider Move { get; init; }
    /// <summary>The stick that appears under the finger; give it its looks with <see cref="StickView.Build"/>.</summary>
    public required FloatingJoystick Stick { get; init; }
    public required PlayerBody Body { get; init; }
}

/// <summary>A character made of primitive bones that walks with a stick under the finger or the WASD keys.</summary>
public static class WalkingPlayer
{
    /// <summary>
    /// Builds the player object (tagged "Player"): the stick and the move input ahead of the motor, so a frame's
    /// input moves it that frame, the bones, a soft shadow, and the <see cref="PlayerComponent"/> the flow hands around.
    /// </summary>
    public static WalkingPlayerParts Build(Color shirt, Color skin, Color trousers, string name = "Player")
    {
        var o = new SceneObject(name) { Tag = GameConstants.PlayerTag };
        var stick = o.AddComponent<FloatingJoystick>();
        var provider = o.AddComponent<JoystickInputProvider>();
        provider._joystick = stick;
        var move = o.AddComponent<MoveInputProvider>();
        move.stick = provider;
        var body = PlayerBody.Build(o, shirt, skin, trousers);
        var motor = o.AddComponent<PlayerMotor>();
        motor.input = move;
        motor.body = body;
        // A soft round shadow keeps the character grounded to the eye.
        var shadow = SceneObject.CreateChild(o.Transform, "Shadow", new Vector3(0f, 0.02f, 0f));
        shadow.Transform.LocalScale = new Vector3(0.8f, 0.02f, 0.8f);
        var mesh = shadow.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Cylinder;
        mesh.Color = new Color(0f, 0f, 0f, 0.35f);
        mesh.Unlit = true;
        var player = o.AddComponent<PlayerComponent>();
        return new WalkingPlayerParts { Player = player, Motor = motor, Move = move, Stick = stick, Body = body };
    }
}

/// <summary>The looks of a floating stick: a ring and a knob the stick places under the finger while it is held.</summary>
public static class StickView
{
    /// <summary>Adds the ring and knob under <paramref name="root"/> (a canvas) and hands them to the stick; hidden until a press.</summary>
    public static (UiImage Ring, UiImage Knob) Build(Transform root, FloatingJoystick stick)
    {
        ArgumentNullException.ThrowIfNull(stick);
        var ring = UiFactory.CreateImage(root, "StickRing", new Color(1f, 1f, 1f, 0.18f), UiShape.Circle);
        ring.OutlineColor = new Color(1f, 1f, 1f, 0.85f);
        ring.OutlineWidth = 6f;
        ring.RaycastTarget = false;
        var knob = UiFactory.CreateImage(root, "StickKnob", new Color(1f, 1f, 1f, 0.75f), UiShape.Circle);
        knob.RaycastTarget = false;
        stick.ring = ring;
        stick.knob = knob;
        ring.Object.SetActive(false);
        knob.Object.SetActive(false);
        return (ring, knob);
    }
}
