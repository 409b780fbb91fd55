using CurveKick.Engine.Resources;
using CurveKick.Game.Services.ContentCheck;
using CurveKick.Game.Tests;

namespace CurveKick.Desktop.Tests;

/// <summary>
/// --check-content: a damaged content file is reported with its file and place, and only the
/// essential ones stop the start.
/// </summary>
public sealed class CheckContentTests
{
    [Fact]
    public void TheShippedContentPassesTheCheck()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, CheckContentCommand.Run(ContentPaths.DefaultRoot, output, error));
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no problems", line);
        Assert.Contains("stage template", line);
        Assert.Empty(error.ToString());
    }

    [Theory]
    [InlineData(DamagedContent.Template, "line ", false)]
    [InlineData(DamagedContent.Ball, "line 4 ($.speed)", true)]
    [InlineData(DamagedContent.Generator, "mapNextLevelsCount", false)]
    [InlineData(DamagedContent.Levels, "line ", true)]
    [InlineData(DamagedContent.Clip, "run_up_kick", true)]
    public void EachDamagedFileIsReportedOnceAndOnlyTheEssentialOnesStopTheStart(string damaged, string said, bool stopsTheStart)
    {
        using var content = new DamagedContent(damaged);
        var output = new StringWriter();
        Assert.Equal(1, CheckContentCommand.Run(content.Root, output, new StringWriter()));
        // The file itself, or (a deleted clip) the controller that names it; nothing built from it is listed again.
        var problem = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var file = damaged == DamagedContent.Clip ? "animations/footballer.controller.json" : damaged;
        Assert.StartsWith($"content/{file}: ", problem);
        Assert.Contains(said, problem);

        var startProblems = StartupContent.Check(content.Root);
        Assert.Equal(stopsTheStart, startProblems.Count > 0);
        var reason = new StringWriter();
        Assert.Equal(!stopsTheStart, StartupContent.Report(startProblems, reason));
        if (stopsTheStart) Assert.Contains($"content/{file}", reason.ToString());
    }
}
