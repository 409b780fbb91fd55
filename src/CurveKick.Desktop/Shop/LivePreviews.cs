using CurveKick.Desktop.Rendering;
using CurveKick.Engine;
using CurveKick.Engine.Ui;
using CurveKick.Game.Ui.Shop;
using Raylib_cs;

namespace CurveKick.Desktop.Shop;

/// <summary>
/// Renders every skin preview of the world through its own camera into a render texture each
/// frame (before the interface is drawn), and hands the textures to the interface by the names
/// its live images ask for.
/// </summary>
internal sealed class LivePreviews : IDisposable
{
    private const int Side = 512;
    private readonly World _world;
    private readonly Dictionary<string, RenderTexture2D> _targets = new(StringComparer.Ordinal);
    private readonly List<string> _stale = new();

    public LivePreviews(World world) { _world = world; }

    /// <summary>Renders the previews that have something to show; frees the targets of those gone.</summary>
    public void Render(SceneRenderer renderer)
    {
        var drawers = SkinWindowDrawer.Live(_world);
        for (int i = 0; i < drawers.Count; i++)
        {
            var d = drawers[i];
            if (d.previewCamera == null || d.CurrentView == null || !d.GameObject.ActiveInHierarchy) continue;
            if (!_targets.TryGetValue(d.LiveSource, out var target))
                _targets[d.LiveSource] = target = Raylib.LoadRenderTexture(Side, Side);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            d.previewCamera.Enabled = true;
            try { renderer.Render(_world, new Viewport(0, 0, Side, Side), Side, Side); }
            finally { d.previewCamera.Enabled = false; }
            Raylib.EndTextureMode();
        }
        if (_targets.Count == drawers.Count) return;
        _stale.Clear();
        foreach (var name in _targets.Keys)
        {
            bool alive = false;
            for (int i = 0; i < drawers.Count; i++) if (drawers[i].LiveSource == name) { alive = true; break; }
            if (!alive) _stale.Add(name);
        }
        foreach (var name in _stale) { Raylib.UnloadRenderTexture(_targets[name]); _targets.Remove(name); }
    }

    /// <summary>The texture of the live picture at an index of the interface's list, if it has been rendered.</summary>
    public Texture2D? TextureFor(int index)
    {
        var names = UiSystem.For(_world).LiveSources;
        if ((uint)index >= (uint)names.Count) return null;
        return _targets.TryGetValue(names[index], out var t) ? t.Texture : null;
    }

    public void Dispose()
    {
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        _targets.Clear();
    }
}
