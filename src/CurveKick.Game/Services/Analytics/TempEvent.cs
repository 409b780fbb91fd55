namespace CurveKick.Game.Services.Analytics;

/// <summary>
/// One logged event as the sinks receive it (and as it waits in a sink's queue): every parameter in
/// order, duplicates included, and the same as a dictionary that keeps the first value of each key.
/// </summary>
public sealed class TempEvent
{
    public TempEvent(string key, IReadOnlyList<CustomParameter> parameters, IReadOnlyDictionary<string, object> parametersDictionary)
    {
        this.key = key;
        this.parameters = parameters;
        this.parametersDictionary = parametersDictionary;
    }

    public readonly string key;
    public readonly IReadOnlyList<CustomParameter> parameters;
    public readonly IReadOnlyDictionary<string, object> parametersDictionary;

    public override string ToString() => key;
}
