using CurveKick.Solver.Library;

namespace CurveKick.Game.Tests.Solving;

/// <summary>--solve-all measures as the stage library does: its grid, its kick times and each template's band of the hand figure come from the library's report.</summary>
public class LibraryDifficultyTests
{
    [Theory]
    // The report's contents (null: no file), then the grid, the kick times and the band of field/easy_01 and of an unrecorded hard stage.
    [InlineData("{\"solver\": {\"columns\": 5, \"rows\": 3, \"phases\": 3, \"phaseStep\": 0.5, \"firstKick\": 0.2}, \"templates\": [{\"name\": \"field/easy_01\", \"band\": [0.3, 0.4]}]}",
        "5x3 0.2,0.7,1.2 0.3-0.4 0.2-0.4", "")]
    [InlineData(null, "11x7 1 0.65-0.9 0.2-0.4", "there is no library/difficulty.json")]
    [InlineData("{\"solver\": ", "11x7 1 0.65-0.9 0.2-0.4", "cannot be read")]
    public void The_grid_kick_times_and_bands_come_from_the_report_or_fall_back(string? report, string expected, string message)
    {
        var content = Directory.CreateTempSubdirectory("curvekick-difficulty-");
        try
        {
            if (report != null)
            {
                Directory.CreateDirectory(Path.Combine(content.FullName, "library"));
                File.WriteAllText(Path.Combine(content.FullName, DifficultyReport.FileName), "// written by the library tool\n" + report);
            }
            var error = new StringWriter();
            var d = DifficultyReport.LoadOrDefault(content.FullName, error);
            string Band(float[] b) => FormattableString.Invariant($"{b[0]}-{b[1]}");
            var seen = FormattableString.Invariant($"{d.solver.columns}x{d.solver.rows} {string.Join(",", d.solver.KickTimes().Select(k => MathF.Round(k, 2)))} ")
                       + Band(d.BandOf("templates/stages/field/easy_01.t.json", "Easy")) + " " + Band(d.BandOf("templates/stages/city/hard_09.t.json", "Hard"));
            Assert.Equal(expected, seen);
            if (message.Length == 0) Assert.Equal("", error.ToString());
            else Assert.Contains(message, error.ToString());
        }
        finally { content.Delete(recursive: true); }
    }
}
