using BenchmarkDotNet.Attributes;

namespace Shardkeep.Bench.Processes;

/// <summary>
/// The game's starts and memory in its window (<see cref="GameStartBenchmarks"/>), beside a bare
/// window of the same size: one drawing a level-like scene without the game (what the game's
/// memory is measured against), and one drawing nothing (what a window costs by itself). Needs a display
/// (DISPLAY; a virtual one under Xvfb does, with LIBGL_ALWAYS_SOFTWARE=1 for Mesa's software GL).
/// </summary>
public class WindowStartBenchmarks : GameStartBenchmarks
{
    private const string BARE_FRAMES = "90";

    protected override bool Windowed => true;

    [GlobalSetup(Targets = [nameof(BareWindow), nameof(BareWindowScene)])]
    public void CheckBareWindowDisplay() => CheckDisplay(windowed: true);

    /// <summary>To the bare window's first frame; it goes on for 90 frames (3 s).</summary>
    [Benchmark]
    public void BareWindow() => Start(ProgramBuild.BareWindow(), [BARE_FRAMES], FirstFrame, nameof(BareWindow));

    /// <summary>The bare window drawing a level-like scene (atlas-sized pages, a few hundred sprites, text) for 90 frames.</summary>
    [Benchmark]
    public void BareWindowScene() => Start(ProgramBuild.BareWindow(), [BARE_FRAMES, "--scene"], FirstFrame, nameof(BareWindowScene));
}
