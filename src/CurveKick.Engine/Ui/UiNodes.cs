using System.Numerics;

namespace CurveKick.Engine.Ui;

/// <summary>Building interface nodes from code (lists filled at run time, a drop-down's list).</summary>
public static class UiNodes
{
    /// <summary>A new node under <paramref name="parent"/>, in its scene, filling it unless anchored otherwise.</summary>
    public static RectTransform Create(RectTransform parent, string name, AnchorPreset anchor = AnchorPreset.Stretch)
    {
        var scene = parent.GameObject.Scene;
        var go = scene != null ? new GameObject(parent.World, name, scene) : GameObject.CreateDetached(parent.World, name);
        go.SetActive(false);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Anchor = anchor;
        rt.SizeDelta = anchor == AnchorPreset.Stretch ? Vector2.Zero : rt.SizeDelta;
        return rt;
    }

    /// <summary>Activates a node made by <see cref="Create"/> once its components are in place.</summary>
    public static T Show<T>(T component) where T : Component
    {
        component.GameObject.SetActive(true);
        return component;
    }
}
