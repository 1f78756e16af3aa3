/*
 * Checks how a finger, the arrow keys or a gamepad stick end up as a steering vector. Each test
 * scripts the raw input, a GameLoop frame carries it into the FixedTouchField, and UpdateInput
 * then turns the field's press and drag into x, y and MoveInput. That order matters: stepping
 * after the refresh would leave the steering one drag behind the field. The engine and the game
 * statics are shared state, so the constructor resets them and builds a new scene for each test
 * case, and Dispose resets the engine again.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.UI;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Track;

public class SteeringTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly ScriptedInput _input = new();
    FixedTouchField _field;
    PlayerInput _steer;
    /// <summary>
    /// Static because xUnit makes a new instance for each case; a count kept per instance would
    /// give every scene the same name.
    /// </summary>
    static int _scenes;

    public SteeringTests()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        Input.source = _input;
        GameplayManager.ResetStatics();
        SceneManager.AddToBuild("steer" + (++_scenes), scene =>
        {
            _field = TouchFieldFixture.Build();
            // A screen over the top half of the view.
            var canvas = UiFactory.CreateCanvas("Screens", 5);
            var panel = UiFactory.Create(canvas.transform, "Panel").AddComponent<Image>();
            // The anchors span the upper half with y pointing up, while pointer positions grow
            // downwards: a press at y = 200 hits this panel and one at y = 800 lies below it.
            panel.rectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 1f));
            panel.rectTransform.sizeDelta = Vector2.Zero;
            _steer = new GameObject("PlayerInput").AddComponent<PlayerInput>();
            _steer.fixedTouchField = _field;
        });
        SceneManager.LoadSceneNow("steer" + _scenes);
        GameLoop.Run(1, Frame);
    }

    public void Dispose() => EngineRuntime.Reset();

    void Step() => GameLoop.Run(1, Frame);

    /// <summary>Presses low on the screen and drags <paramref name="pixelsPerFrame"/> sideways each frame, refreshing the steering once a frame.</summary>
    void Drag(float pixelsPerFrame, int frames)
    {
        var at = new Vector2(270f, 800f);
        // A press already held is carried on from where it stands, so two calls in a row make one
        // long drag that changes direction. A new press gets a frame of its own before any
        // movement.
        if (!_input.PointerHeld) { _input.Press(at); Step(); }
        for (int i = 0; i < frames; i++)
        {
            _input.MoveTo(_input.PointerPosition + new Vector2(pixelsPerFrame, 0f));
            Step();
            _steer.UpdateInput();
        }
    }

    [Fact]
    public void A_press_without_a_drag_runs_straight_ahead_at_once()
    {
        Drag(0f, 5);
        Assert.True(_field.IsPressed);
        Assert.Equal(0f, _steer.x);
        // After five frames y is already 1. Eased in from 0 at 5/60 a frame it would only be near
        // 0.35, so the start of a press must skip the smoothing.
        Assert.Equal(1f, _steer.y, 4);
        Assert.Equal(new Vector2(0f, 1f), _steer.MoveInput);

        _input.Release();
        Step();
        _steer.UpdateInput();
        Assert.Equal(Vector2.Zero, _steer.MoveInput);
        // Letting go clears MoveInput, but the last direction stays readable.
        Assert.Equal(new Vector2(0f, 1f), _steer.LastMoveInput);
    }

    [Theory]
    [InlineData(0.5f, 0f)]     // 0.05 scaled units a frame: tx ≈ 0.0995, inside the dead zone
    [InlineData(6f, 1f)]       // a firm drag right
    [InlineData(-6f, -1f)]
    public void Small_drags_stay_in_the_dead_zone_and_firm_ones_steer(float pixels, float sign)
    {
        Drag(pixels, 240);
        // The target is the normalized vector (2 × drag, 1), with the drag at a tenth of the
        // pixels. For 6 pixels that is (1.2, 1) / 1.562, so tx ≈ 0.768. The 240 frames give the
        // smoothing time to settle on it.
        float tx = 2f * pixels * 0.1f / new Vector2(2f * pixels * 0.1f, 1f).Length();
        Assert.Equal(tx, _steer.x, 2);
        // The dead zone acts on MoveInput only: x still holds its small value when MoveInput.X is
        // 0.
        Assert.Equal(sign, MathF.Sign(_steer.MoveInput.X));
        Assert.True(_steer.MoveInput.Y > 0f);
    }

    [Fact]
    public void The_right_edge_stop_holds_until_the_player_steers_left()
    {
        _steer.moveType = MoveType.StopRight;
        Drag(6f, 30);
        Assert.Equal(0f, _steer.x);
        Assert.Equal(MoveType.StopRight, _steer.moveType);
        // The same press goes on from 180 pixels further right, so it is the direction of the
        // drag, not the finger's position, that lifts the stop.
        Drag(-6f, 3);
        Assert.True(_steer.x < 0f);
        Assert.Equal(MoveType.None, _steer.moveType);
    }

    [Fact]
    public void With_every_way_stopped_a_press_does_not_start_the_army()
    {
        _steer.moveType = MoveType.StopAll;
        Drag(0f, 10);
        Assert.Equal(Vector2.Zero, new Vector2(_steer.x, _steer.y));
        Assert.False(_steer.HasMoveInput);
    }

    [Fact]
    public void Each_unit_that_refreshes_the_steering_smooths_it_once_more()
    {
        Drag(6f, 1);
        float x = _steer.x, y = _steer.y;
        var d = _field.TouchDist;
        var t = Vector2.Normalize(new Vector2(2f * d.X, 1f));
        // The share of the remaining gap closed by one refresh grows with the drag: 0.6 gives 5.6
        // / 60 ≈ 0.093. No frame runs in the loop, so TouchDist, and with it k and the target,
        // stay fixed while ten refreshes shrink the gap to about 0.38 of its size.
        float k = Math.Clamp(Frame * (d.Length() + 5f), 0f, 1f);
        for (int i = 0; i < 10; i++)
        {
            x += (t.X - x) * k;
            y += (t.Y - y) * k;
            _steer.UpdateInput();
        }
        Assert.Equal(x, _steer.x, 5);
        Assert.Equal(y, _steer.y, 5);
    }

    [Fact]
    public void Steering_is_off_while_control_is_taken_away()
    {
        Drag(6f, 20);
        PlayerInput.canControl = false;
        _steer.UpdateInput();
        Assert.Equal(Vector2.Zero, _steer.MoveInput);
        // Control comes back through switching the component off and on, not through another
        // refresh.
        _steer.enabled = false;
        _steer.enabled = true;
        Assert.True(PlayerInput.canControl);
    }

    [Fact]
    public void A_press_on_a_screen_above_never_reaches_the_field()
    {
        int downs = 0;
        _field.pointerDown += () => downs++;
        _input.Press(new Vector2(270f, 200f));
        Step();
        Step();
        Assert.False(_field.IsPressed);
        Assert.Equal(0, downs);
        _input.Release();
        Step();

        // The same press lower down does arrive, which shows that the panel, not a deaf field,
        // kept the first one out.
        _input.Press(new Vector2(270f, 800f));
        Step();
        Assert.True(_field.IsPressed);
        Assert.Equal(1, downs);
    }

    [Fact]
    public void Arrow_keys_and_the_stick_drag_the_field_during_a_run_only()
    {
        GameplayManager.MainMenu = true;
        _input.SetKey(KeyCode.Right, true);
        Step();
        Step();
        Assert.False(_field.IsPressed);

        GameplayManager.MainMenu = false;
        GameplayManager.Run = true;
        // The key has been down since the menu; the run picks it up without a new key press.
        Step();
        Step();
        Assert.True(_field.IsPressed);
        Assert.True(_field.TouchDist.X > 0f);
        _steer.UpdateInput();
        Assert.True(_steer.y > 0.9f);

        _input.SetKey(KeyCode.Right, false);
        // Key and stick swap within one frame, so the field stays pressed and only the drag
        // changes sign.
        _input.GamepadStick = new Vector2(-1f, 0f);
        Step();
        Assert.True(_field.IsPressed);
        Assert.True(_field.TouchDist.X < 0f);

        _input.GamepadStick = Vector2.Zero;
        Step();
        Assert.False(_field.IsPressed);
        Assert.Equal(Vector2.Zero, _field.TouchDist);
    }
}
