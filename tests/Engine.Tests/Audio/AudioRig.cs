/*
 * Sets up a headless runtime whose audio system writes to a capture output, so tests can render
 * sound without a device and measure it. The constructor wires runner, output and system together
 * and loads the given bank text, if there is one. A test then alternates Start and Render and
 * hands slices of the returned buffer to the static meters. Buffers are interleaved stereo, so a
 * sample index is twice the frame number.
 */
using Lorestone.Engine.Audio;
using Lorestone.Engine.Runtime.Headless;

namespace Lorestone.Engine.Tests.Audio;

/// <summary>A headless runtime with an audio system and a bank of fixtures, rendered offline.</summary>
internal sealed class AudioRig : IDisposable
{
    public AudioRig(string? bankText = null, string bankName = "test")
    {
        Runner = new HeadlessRunner();
        Capture = new CaptureAudioOutput();
        System = Runner.Runtime.AddSystem(new AudioSystem(Capture));
        // A bank that does not load fails the test here, with the logged messages as the reason.
        if (bankText is not null) Assert.True(System.LoadBankFromText(bankName, bankText, bankName + ".bank.yaml"), string.Join("\n", Errors()));
    }

    public HeadlessRunner Runner { get; }
    public CaptureAudioOutput Capture { get; }
    public AudioSystem System { get; }

    /// <summary>
    /// Takes in whatever is not Info, so warnings can be looked for here too.
    /// </summary>
    public IEnumerable<string> Errors() =>
        Runner.Runtime.Log.Entries.Where(e => e.Level != Lorestone.Engine.Core.LogLevel.Info).Select(e => e.Message);

    public AudioEventInstance Start(string path)
    {
        var inst = System.CreateInstance(path);
        Assert.NotNull(inst);
        inst.Start();
        return inst;
    }

    public float[] Render(float seconds) => System.RenderSeconds(seconds);

    public void Dispose() => Runner.Dispose();

    public static float Rms(ReadOnlySpan<float> s)
    {
        // Without this an empty span would divide zero by zero and give NaN.
        if (s.Length == 0) return 0f;
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    /// <summary>RMS of one channel (0 left, 1 right).</summary>
    public static float ChannelRms(float[] interleaved, int channel)
    {
        double sum = 0;
        int n = 0;
        for (int i = channel; i < interleaved.Length; i += 2) { sum += interleaved[i] * interleaved[i]; n++; }
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    /// <summary>Seconds into a stereo buffer to a sample index.</summary>
    public static int At(float seconds) => (int)(seconds * AudioFormat.SampleRate) * 2;
}
