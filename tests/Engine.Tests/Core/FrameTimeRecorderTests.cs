/*
 * Tests the text file that FrameTimeRecorder writes: a header, then one line per recorded frame
 * with the frame number and three times. Each test works in its own temp folder, records one
 * frame, and compares the whole file after the recorder is disposed.
 */
using System.Globalization;
using Lorestone.Engine.Runtime;

namespace Lorestone.Engine.Tests.Core;

public sealed class FrameTimeRecorderTests
{
    /// <summary>
    /// Times are rounded to three decimals, so 1.23456 becomes 1.235 and 0.0004 becomes 0.000, and
    /// 1234.500 has no thousands separator.
    /// </summary>
    public static TheoryData<double, double, double, string> Lines => new()
    {
        { 0.0, 0.0, 0.0, "7,0.000,0.000,0.000" },
        { 1.23456, 0.5, 16.6667, "7,1.235,0.500,16.667" },
        { 1234.5, 0.0004, 2500.0, "7,1234.500,0.000,2500.000" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Lines_use_a_point_for_decimals_whatever_the_culture(double update, double draw, double wall, string expected)
    {
        string dir = Directory.CreateTempSubdirectory("lorestone-times-").FullName;
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // a comma culture would break the columns
        try
        {
            string path = Path.Combine(dir, "t.csv");
            // The recorder must be disposed before the file is read back, so that the line is
            // written out and the file closed.
            using (var r = new FrameTimeRecorder(path)) r.Record(7, update, draw, wall);
            Assert.Equal([FrameTimeRecorder.Header, expected], File.ReadAllLines(path));
        }
        finally
        {
            // The culture belongs to the thread, so leaving it changed could affect later tests.
            CultureInfo.CurrentCulture = culture;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_new_recorder_replaces_an_old_file()
    {
        string dir = Directory.CreateTempSubdirectory("lorestone-times-").FullName;
        try
        {
            string path = Path.Combine(dir, "t.csv");
            // Three old lines are more than the new file holds, so appending or overwriting only
            // the start would show up.
            File.WriteAllText(path, "stale\nstale\nstale\n");
            using (var r = new FrameTimeRecorder(path)) r.Record(0, 1, 2, 3);
            Assert.Equal([FrameTimeRecorder.Header, "0,1.000,2.000,3.000"], File.ReadAllLines(path));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
