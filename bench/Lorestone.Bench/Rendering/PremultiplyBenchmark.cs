using BenchmarkDotNet.Attributes;
using Lorestone.Engine.Rendering;

namespace Lorestone.Bench.Rendering;

/// <summary>
/// Premultiplying one backdrop layer as the title prepares it (2955x695, like its nearest hills):
/// a silhouette, clear above a wavy ridge, solid below it, with a soft edge between. The straight
/// per-channel loop is the baseline.
/// Packing to the channels the art needs (one, for white art) is what the device uploads.
/// </summary>
[MemoryDiagnoser]
public class PremultiplyBenchmark
{
    private const int Width = 2955, Height = 695;
    private byte[] _rgba = null!;
    private byte[] _out = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rgba = new byte[Width * Height * 4];
        _out = new byte[_rgba.Length];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float ridge = Height * (0.4f + 0.15f * MathF.Sin(x * 0.01f));
                float edge = Math.Clamp((y - ridge) / 6f, 0f, 1f);
                int i = (y * Width + x) * 4;
                _rgba[i] = 255; _rgba[i + 1] = 255; _rgba[i + 2] = 255;
                _rgba[i + 3] = (byte)(edge * 255f);
            }
    }

    [Benchmark(Baseline = true)]
    public byte PerChannel()
    {
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            int a = _rgba[i + 3];
            _out[i] = (byte)((_rgba[i] * a + 127) / 255);
            _out[i + 1] = (byte)((_rgba[i + 1] * a + 127) / 255);
            _out[i + 2] = (byte)((_rgba[i + 2] * a + 127) / 255);
            _out[i + 3] = (byte)a;
        }
        return _out[^1];
    }

    [Benchmark]
    public byte Premultiply()
    {
        PremultipliedAlpha.Premultiply(_rgba, _out);
        return _out[^1];
    }
    // What the device does now: find the channels the layer needs (alpha alone: it is white), then pack.
    [Benchmark]
    public byte ChannelsThenPack()
    {
        var channels = PremultipliedAlpha.Channels(_rgba);
        PremultipliedAlpha.Premultiply(_rgba, channels, _out);
        return _out[0];
    }
}
