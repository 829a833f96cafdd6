using System.Diagnostics;

namespace Lorestone.Bench.Audio;

/// <summary>
/// The mixer's share of a core measured in processor time rather than wall time, so a machine
/// busy with other work still gives a usable figure: each patch of <see cref="AudioMixerBenchmark"/>
/// renders one second of 64 voices again and again; the process's CPU time per second of audio,
/// best and median of the rounds, is the share of one core.
/// </summary>
public static class MixerCpuProbe
{
    public static int Run(string[] args)
    {
        int rounds = Math.Max(3, Scenes.Args.Int(args, "--rounds", 15));
        foreach (var patch in new[] { "Saw", "Bell", "Noise" })
        {
            var bench = new AudioMixerBenchmark { Patch = patch };
            bench.Setup();
            for (int i = 0; i < 5; i++) bench.MixOneSecond(); // past tiering
            var ms = new double[rounds];
            var proc = Process.GetCurrentProcess();
            for (int r = 0; r < rounds; r++)
            {
                proc.Refresh();
                var cpu0 = proc.TotalProcessorTime;
                bench.MixOneSecond();
                proc.Refresh();
                ms[r] = (proc.TotalProcessorTime - cpu0).TotalMilliseconds;
            }
            Array.Sort(ms);
            Console.WriteLine($"MIXER-CPU {patch}: best {ms[0]:0.0} ms, median {ms[rounds / 2]:0.0} ms of CPU per second of audio ({ms[rounds / 2] / 10:0.00} % of a core)");
        }
        return 0;
    }
}
