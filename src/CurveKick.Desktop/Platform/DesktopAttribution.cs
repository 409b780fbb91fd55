using System.Globalization;
using CurveKick.Engine;
using CurveKick.Engine.Storage;
using CurveKick.Game.Platform;

namespace CurveKick.Desktop.Platform;

/// <summary>
/// Install attribution on the desktop: there is no store campaign to attribute an install to, so
/// every install is an organic one. It keeps the day of the first start in the settings store
/// ("attribution_install_day") and logs it on that first start.
/// </summary>
internal sealed class DesktopAttribution : IAttributionService
{
    public const string INSTALL_DAY = "attribution_install_day";
    private readonly ISettingsStore _store;
    private readonly Log _log;

    public DesktopAttribution(ISettingsStore store, Log log)
    {
        _store = store;
        _log = log;
    }

    public void SetDeveloperKey(string developerKey) { }
    public void SetAppId(string appId) { }

    public void Init(string developerKey, string callbackReceiver)
    {
        if (_store.HasKey(INSTALL_DAY)) return;
        var day = DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        _store.SetString(INSTALL_DAY, day);
        _log.Info($"Attribution: organic install on {day}.");
    }
}
