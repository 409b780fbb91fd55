namespace CurveKick.Desktop.Platform.RemoteConfig;

/// <summary>
/// Where and how the remote tuning values are fetched (content "services/remote_config"). The address
/// given on the command line (<c>--remote-config URL</c>) wins over the environment variable
/// <see cref="ENVIRONMENT_VARIABLE"/>, which wins over the content's.
/// </summary>
internal sealed class RemoteConfigSettings
{
    public const string CONTENT_PATH = "services/remote_config";
    public const string ENVIRONMENT_VARIABLE = "CURVEKICK_REMOTE_CONFIG";

    /// <summary>An http or https address of a JSON object of keys and values; empty for none.</summary>
    public string address = "";
    /// <summary>The whole fetch must end within this.</summary>
    public float timeoutSeconds = 4f;
    /// <summary>Answers longer than this are refused.</summary>
    public int maxBytes = 64 * 1024;

    /// <summary>What is wrong with these settings, if anything.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        if (address.Trim().Length > 0 && !CurveKick.Game.Platform.SafeHttp.TryParseAddress(address, out _, out var why)) problems.Add($"address: {why}");
        if (!(timeoutSeconds > 0f && timeoutSeconds <= 30f)) problems.Add("timeoutSeconds: must be more than 0 and at most 30");
        if (maxBytes < 256) problems.Add("maxBytes: must be at least 256");
        return problems;
    }

    /// <summary>The address to use and where it came from ("--remote-config", the variable, the content).</summary>
    public (string Address, string Source) Resolve(string? commandLine, string? environment)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return (commandLine.Trim(), "--remote-config");
        if (!string.IsNullOrWhiteSpace(environment)) return (environment.Trim(), ENVIRONMENT_VARIABLE);
        return (address.Trim(), CONTENT_PATH);
    }
}
