namespace CurveKick.Engine.Tests.Resources.Fixtures;

/// <summary>Hooks called on fixture components, in order; cleared by each test that reads it.</summary>
public static class LifecycleLog
{
    public static readonly List<(string Hook, Component Component)> Entries = new();

    public static void Add(string hook, Component c) => Entries.Add((hook, c));

    public static int Count(string hook, Component c) => Entries.Count(e => e.Hook == hook && ReferenceEquals(e.Component, c));

    public static int Count(string hook) => Entries.Count(e => e.Hook == hook);
}
