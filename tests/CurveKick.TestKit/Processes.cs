using System.Diagnostics;

namespace CurveKick.Game.Tests;

/// <summary>How tests start a program of the build (a test assembly's own child mode, the game) as a second process.</summary>
public static class Processes
{
    /// <summary>How to start <paramref name="assembly"/> with <paramref name="args"/>, its input and output redirected.</summary>
    public static ProcessStartInfo StartAssembly(string assembly, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
