using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Tests.Shot;

namespace CurveKick.Game.Tests.Ui;

/// <summary>The interface and the shot share one finger: the canvas takes what lands on it, the field the rest.</summary>
public class CanvasOverFieldTests
{
    private static void Input(BezieControll c)
    {
        c.maxXOffset = 0.3f;
        c.maxYOffset = 0.3f;
        c.minOffset = 0.05f;
    }

    private static (Canvas Canvas, RectTransform Button, RectTransform Backdrop) Build(ShotScene s)
    {
        var go = new GameObject(s.World, "Canvas", s.Scene);
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        go.SetActive(true);
        var root = canvas.RectTransform;

        // A bottom button, as the menu's, and a popup's see-through backdrop (off for now).
        var button = UiNodes.Create(root, "Shop", AnchorPreset.Bottom);
        button.AnchoredPosition = new Vector2(0, 150);
        button.SizeDelta = new Vector2(300, 160);
        button.GameObject.AddComponent<Image>();
        button.GameObject.AddComponent<Button>();
        UiNodes.Show(button);
        var backdrop = UiNodes.Create(root, "Backdrop");
        backdrop.GameObject.AddComponent<Image>().color = Color.Clear;
        UiNodes.Show(backdrop).GameObject.SetActive(false);
        return (canvas, button, backdrop);
    }

    private static Vector2 Fraction(ShotScene s, Vector2 screen) => screen / new Vector2(s.World.App.ScreenWidth, s.World.App.ScreenHeight);

    [Fact]
    public void A_press_on_a_button_never_aims_while_a_drag_on_the_field_does()
    {
        using var s = new ShotScene();
        s.Add<BezieControll>("Input", Input);
        s.Add<TouchManager>("Touch");
        var (_, shop, backdrop) = Build(s);
        int clicks = 0;
        shop.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        var onButton = Fraction(s, UiSystem.ScreenPointOf(shop));

        // Dragging from the button up across the field: no aim, no shot, no click.
        s.BeginDrag(onButton);
        s.DragTo(onButton + new Vector2(0.1f, 0.3f));
        s.Release(onButton + new Vector2(0.1f, 0.3f));
        Assert.Empty(s.Drags);
        Assert.Empty(s.Shots);
        Assert.Equal(0, clicks);

        // A tap on it clicks it, and still does not aim.
        s.World.Input.PointerDown(0, s.Pixels(onButton));
        s.World.Tick(ShotScene.Frame);
        s.Release(onButton);
        Assert.Equal(1, clicks);
        Assert.Empty(s.Drags);

        // The open field above it aims and shoots.
        var field = new Vector2(0.5f, 0.5f);
        s.BeginDrag(field);
        s.DragTo(field + new Vector2(0.2f, 0f));
        s.Release(field + new Vector2(0.2f, 0f));
        Assert.NotEmpty(s.Drags);
        Assert.Single(s.Shots);

        // A popup's transparent backdrop over everything keeps the field from aiming.
        backdrop.GameObject.SetActive(true);
        int drags = s.Drags.Count;
        s.BeginDrag(field);
        s.DragTo(field + new Vector2(0.2f, 0f));
        s.Release(field + new Vector2(0.2f, 0f));
        Assert.Equal(drags, s.Drags.Count);
        Assert.Single(s.Shots);
    }

    [Fact]
    public void Blocking_input_ends_open_drags_on_the_canvas_and_on_the_field()
    {
        using var s = new ShotScene();
        s.Add<BezieControll>("Input", Input);
        s.Add<TouchManager>("Touch");
        var (canvas, shop, _) = Build(s);
        var onButton = Fraction(s, UiSystem.ScreenPointOf(shop));
        var button = shop.GetComponent<Button>()!;

        // A finger holding the button, and another aiming on the field.
        s.World.Input.PointerDown(1, s.Pixels(onButton));
        s.BeginDrag(new Vector2(0.5f, 0.5f), pointer: 2);
        s.DragTo(new Vector2(0.6f, 0.5f), pointer: 2);
        Assert.True(button.IsPressed);
        var control = s.World.FindObjectOfType<BezieControll>()!;
        Assert.True(control.IsDragStarted);

        var popup = new object();
        TouchManager.DisableInput(popup);
        Assert.False(button.IsPressed);
        Assert.False(canvas.HasOpenPress);
        Assert.False(control.IsDragStarted);

        // The fingers lift while blocked: nothing is clicked or shot afterwards.
        int shots = s.Shots.Count, clicks = 0;
        button.onClick.AddListener(() => clicks++);
        s.Release(onButton, pointer: 1);
        s.Release(new Vector2(0.6f, 0.5f), pointer: 2);
        TouchManager.EnableInput(popup);
        s.World.Tick(ShotScene.Frame);
        Assert.Equal(0, clicks);
        Assert.Equal(shots, s.Shots.Count);
    }
}
