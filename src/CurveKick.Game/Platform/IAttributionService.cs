namespace CurveKick.Game.Platform;

/// <summary>The install attribution service: told the app's keys once at start.</summary>
public interface IAttributionService
{
    void SetDeveloperKey(string developerKey);
    void SetAppId(string appId);
    /// <summary>Starts it; <paramref name="callbackReceiver"/> names the object that takes its answers.</summary>
    void Init(string developerKey, string callbackReceiver);
}
