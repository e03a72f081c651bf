using Solemate.Bench.Reliability;

namespace Solemate.Tests.Reliability;

/// <summary>A short run of each part of the reliability suite; `reliability --long` in the bench runs the real figures.</summary>
[Collection("Statics")]
public sealed class ReliabilityTests
{
    static void NothingLost(Tally tally)
    {
        Assert.True(tally.Tried > 0, $"{tally.Name}: nothing was tried");
        Assert.True(tally.Lost == 0, $"{tally.Name}: {tally.Lost} of {tally.Tried} lost:\n{string.Join("\n", tally.Failures)}");
    }

    [Fact]
    public void Damaged_stores_are_kept_aside_whole_and_play_goes_on()
    {
        var tally = new Tally("stores");
        StoreFuzzer.Run(150, seed: 11, tally, TextWriter.Null);
        NothingLost(tally);
        // The mutations reach every outcome, or the run proves less than it seems to.
        Assert.Contains("normal run", tally.Outcomes.Keys);
        Assert.Contains("kept aside, readable entries carried over", tally.Outcomes.Keys);
        Assert.Contains("record kept aside, fresh record", tally.Outcomes.Keys);
    }

    [Fact]
    public void Damaged_content_either_plays_or_is_refused_naming_the_file_and_the_place()
    {
        var tally = new Tally("content");
        ContentFuzzer.Run(150, seed: 11, tally, TextWriter.Null);
        NothingLost(tally);
        Assert.Contains("played", tally.Outcomes.Keys);
        Assert.Contains("refused with file and place", tally.Outcomes.Keys);
    }

    [Fact]
    public void Twenty_minutes_of_play_leave_no_growth_of_objects_memory_or_files()
    {
        var tally = new Tally("soak");
        Soak.Run(72_000, tally, TextWriter.Null);
        NothingLost(tally);
    }
}

/// <summary>Runs alone, after the rest: its busy programs have made the software-drawn smoke tests beside it crash.</summary>
[CollectionDefinition(nameof(KillRunTests), DisableParallelization = true)]
public sealed class KillRunCollection;

/// <summary>Runs the real program in other processes, killed at random moments.</summary>
[Collection(nameof(KillRunTests))]
public sealed class KillRunTests
{
    [Fact]
    public void Killed_play_never_loses_a_completed_save_nor_sets_the_store_aside()
    {
        if (OperatingSystem.IsWindows()) return;
        var hard = new Tally("kill -9");
        var term = new Tally("SIGTERM then kill -9");
        KillRuns.Run(6, chains: 2, seed: 11, hard, term, TextWriter.Null);
        Assert.True(hard.Lost + term.Lost == 0, string.Join("\n", hard.Failures.Concat(term.Failures)));
        Assert.Equal(6, hard.Tried + term.Tried);
    }
}
