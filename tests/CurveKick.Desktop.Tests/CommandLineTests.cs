namespace CurveKick.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    // Arguments, then the world's seed for the run ("-" for none: the world picks one), or the error.
    [InlineData("--seed 42", "42")]
    [InlineData("--seed 42 --frames 10", "42")]
    [InlineData("--frames 10", "1")]
    [InlineData("", "-")]
    [InlineData("--seed -3", "option '--seed' needs a whole number of at least 0, not '-3'")]
    [InlineData("--seed lots", "option '--seed' needs a whole number of at least 0, not 'lots'")]
    public void The_seed_is_the_one_asked_for_and_fixed_for_runs_of_a_set_length(string args, string expected)
    {
        var result = CommandLine.CreateDefault().Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var seen = result.Ok ? result.Options.WorldSeed?.ToString() ?? "-" : result.Error;
        Assert.Equal(expected, seen);
    }
}
