namespace Shardkeep.Bench.Processes;

/// <summary>The game's starts and memory with no window (<see cref="GameStartBenchmarks"/>).</summary>
public class HeadlessStartBenchmarks : GameStartBenchmarks
{
    protected override bool Windowed => false;
}
