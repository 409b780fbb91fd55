namespace CurveKick.Engine.Ui;

/// <summary>
/// Settings for a node and everything under it: <see cref="alpha"/> multiplies down the tree,
/// <see cref="interactable"/> and <see cref="blocksRaycasts"/> must hold on every group above
/// (until a group that ignores its parents). Alpha 0 alone does not stop pointer hits.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>This group's values stand on their own instead of combining with the groups above.</summary>
    public bool ignoreParentGroups;

    [NonSerialized] private RectTransform? _rt;

    protected internal override void Awake()
    {
        _rt = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _rt.GroupHere = this;
    }

    protected internal override void OnDestroy()
    {
        if (_rt != null && _rt.GroupHere == this) _rt.GroupHere = null;
    }
}

/// <summary>Cuts the drawing and the pointer hits of everything under this node to its rectangle (scroll views).</summary>
public sealed class RectMask : Component
{
    [NonSerialized] private RectTransform? _rt;

    protected internal override void Awake()
    {
        _rt = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _rt.MaskHere = this;
    }

    protected internal override void OnDestroy()
    {
        if (_rt != null && _rt.MaskHere == this) _rt.MaskHere = null;
    }
}
