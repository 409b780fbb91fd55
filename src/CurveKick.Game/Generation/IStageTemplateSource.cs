namespace CurveKick.Game.Generation;

/// <summary>
/// Makes a just-loaded stage template playable before the generator copies it — for templates that
/// name their pieces instead of spelling them out. The generator caches what this returns.
/// </summary>
public interface IStageTemplateSource
{
    /// <summary>The prototype to copy for the template loaded from <paramref name="contentPath"/>; its root carries the <c>Stage</c>.</summary>
    GameObject Prepare(string contentPath, GameObject loaded);
}
