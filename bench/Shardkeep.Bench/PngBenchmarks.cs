/*
 * Times PNG decoding and encoding by the engine's own code against StbImageSharp and
 * StbImageWriteSharp on the same picture. Setup has PngSizes render the picture that the Image
 * parameter names, then prepares the file bytes both readers decode and the raw bytes the stb
 * writer takes, so none of that is timed. PngSizes.Print goes through the same loading without
 * BenchmarkDotNet and compares encoded lengths instead of times.
 */
using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Hosting.Headless;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Time;
using Shardkeep.Game.Core;

namespace Shardkeep.Bench;

/// <summary>
/// Our PNG reader and writer beside the served stb ports, on the images the game writes: a
/// screenshot of a level and the sprite contact sheet. <see cref="PngSizes"/> prints the file sizes.
/// </summary>
[MemoryDiagnoser]
public class PngBenchmarks
{
    private PixelImage image = null!;
    private byte[] ours = [];
    private byte[] rgba = [];

    /// <summary>
    /// Load tests for "Sheet" alone; any other name gives the screenshot, so a new value here needs
    /// its own branch there.
    /// </summary>
    [Params("Screen", "Sheet")]
    public string Image { get; set; } = "Screen";

    [GlobalSetup]
    public void Setup()
    {
        image = PngSizes.Load(Image);
        ours = PngWriter.Encode(image.Width, image.Height, image.Pixels);
        rgba = PngSizes.Bytes(image);
    }

    /// <summary>
    /// As the one baseline, this read is also what the two write benchmarks' ratios are taken
    /// against.
    /// </summary>
    [Benchmark(Baseline = true)]
    public PixelImage ReadOurs() => PngReader.Read(ours);

    [Benchmark]
    public StbImageSharp.ImageResult ReadStb() => StbImageSharp.ImageResult.FromMemory(ours, StbImageSharp.ColorComponents.RedGreenBlueAlpha);

    [Benchmark]
    public byte[] WriteOurs() => PngWriter.Encode(image.Width, image.Height, image.Pixels);

    /// <summary>
    /// The stream is made anew in each call, so its growth counts in the time and the allocations.
    /// </summary>
    [Benchmark]
    public long WriteStb()
    {
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.Length;
    }
}

/// <summary>The benchmark images, and the sizes each writer makes of them.</summary>
public static class PngSizes
{
    public static PixelImage Load(string name)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        // The process id keeps bench processes running side by side from overwriting each other's
        // picture.
        var file = Path.Combine(Path.GetTempPath(), $"shardkeep-bench-{name}-{Environment.ProcessId}.png");
        try
        {
            if (name == "Sheet")
            {
                using var offscreen = new HeadlessPlatform();
                ContactSheet.Write(SpriteAtlas.Load(offscreen.Graphics, assets), file);
            }
            else
            {
                // A fixed-step clock and a set seed keep wall time and chance out of the 240
                // frames run before the screenshot.
                var options = new GameOptions { AssetsRoot = assets, DataDirectory = Path.Combine(Path.GetTempPath(), "shardkeep-bench"), FirstScene = "MainMenu", StartWorldIndex = 2, TutorialPlayed = true };
                using var host = ShardkeepGame.CreateHost(new HeadlessPlatform(), new HostOptions { Clock = new FixedStepClock(), Seed = 1 }, options);
                host.Log.Sink = null;
                ShardkeepGame.Start(host, options);
                for (var i = 0; i < 240; i++)
                    host.RunFrame();
                host.SaveScreenshot(file);
            }
            // The pixels must be read here, before the finally block deletes the file.
            return PngReader.ReadFile(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    public static byte[] Bytes(PixelImage image)
    {
        var bytes = new byte[image.Pixels.Length * 4];
        for (var i = 0; i < image.Pixels.Length; i++)
        {
            var p = image.Pixels[i];
            // Big-endian order puts red first in memory on every machine: R=1, G=2, B=3, A=4
            // becomes 0x01020304, stored as 1, 2, 3, 4.
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(i * 4), ((uint)p.R << 24) | ((uint)p.G << 16) | ((uint)p.B << 8) | p.A);
        }
        return bytes;
    }

    /// <summary>Prints each image's size and the bytes of our PNG and of the stb writer's.</summary>
    public static void Print()
    {
        foreach (var name in new[] { "Screen", "Sheet" })
        {
            var image = Load(name);
            var ours = PngWriter.Encode(image.Width, image.Height, image.Pixels).Length;
            using var stream = new MemoryStream();
            new StbImageWriteSharp.ImageWriter().WritePng(Bytes(image), image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
            Console.WriteLine($"{name} {image.Width}x{image.Height}: ours {ours} B, stb {stream.Length} B");
        }
    }
}
