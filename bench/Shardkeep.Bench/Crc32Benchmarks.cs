using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Shardkeep.Bench;

/// <summary>The CRC-32 of a PNG chunk's worth of bytes: our table loop beside System.IO.Hashing.</summary>
[MemoryDiagnoser]
public class Crc32Benchmarks
{
    private delegate uint Checksum(ReadOnlySpan<byte> data);

    private byte[] data = [];
    private Checksum ours = null!;

    [Params(13, 64 * 1024)]
    public int Bytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        data = new byte[Bytes];
        new Random(1).NextBytes(data);
        // The engine keeps its CRC to itself.
        var compute = typeof(Engine.Drawing.PngWriter).Assembly.GetType("Shardkeep.Engine.Drawing.Crc32")!
            .GetMethod("Compute", BindingFlags.Public | BindingFlags.Static)!;
        ours = compute.CreateDelegate<Checksum>();
    }

    [Benchmark(Baseline = true)]
    public uint Table() => ours(data);

    [Benchmark]
    public uint Library() => System.IO.Hashing.Crc32.HashToUInt32(data);
}
