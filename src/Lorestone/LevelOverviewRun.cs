/*
 * Takes a photographed run from its first step to an exit code. Start makes a temporary folder and
 * a scene object whose LevelOverview component is given that folder; the caller keeps the
 * component and hands it to Finish when the run is over. Finish stitches the tiles into one
 * picture, prints what it covers, and deletes the folder whichever way it returns.
 */
using Lorestone.Engine.Content;
using Lorestone.Engine.Core;
using Lorestone.Engine.Desktop.Rendering;
using Lorestone.Game.Debug;

namespace Lorestone;

/// <summary>--overview: photographs the scene along its length in the window, then puts the pictures together into one.</summary>
internal static class LevelOverviewRun
{
    /// <summary>Height in pixels of the overview picture.</summary>
    public const int Height = 540;

    public static LevelOverview Start(string output)
    {
        string folder = Directory.CreateTempSubdirectory("lorestone-overview-").FullName;
        var o = new SceneObject("LevelOverview").AddComponent<LevelOverview>();
        o.Folder = folder;
        return o;
    }

    /// <summary>0 when the overview was written; 1 after a one-line reason.</summary>
    public static int Finish(LevelOverview overview, string output, ContentLoader content)
    {
        string folder = overview.Folder;
        try
        {
            if (!overview.Done)
            {
                Console.Error.WriteLine("Lorestone: the overview was not finished (the window closed before every picture was taken)");
                return 1;
            }
            // Null means the picture was written; otherwise the text is the reason to print. The
            // tiles are used here, before the finally block deletes their folder.
            string? problem = OverviewStitcher.Stitch(overview.Tiles, overview.Labels, output, Height, Path.Combine(content.Root, "fonts", "Quicksand-Bold.ttf"));
            if (problem is not null)
            {
                Console.Error.WriteLine("Lorestone: " + problem);
                return 1;
            }
            var (left, right, bottom, top) = overview.Extent;
            Console.WriteLine($"Lorestone: overview saved to {Path.GetFullPath(output)} ({overview.Tiles.Count} pictures, x {left:0.#} to {right:0.#}, y {bottom:0.#} to {top:0.#}, {overview.Labels.Count} places labelled)");
            return 0;
        }
        finally
        {
            // An IOException is swallowed so that a leftover temporary folder does not turn a
            // finished overview into a failure.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
