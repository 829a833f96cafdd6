/*
 * Turns a command line into an exit code: 2 for arguments that do not parse, 0 after the help, 1
 * after an exception that reaches Main, and otherwise what GameLauncher.Run returns. An exception
 * caught in Main goes to the log file, while one that nothing catches goes to a handler that lets
 * RunRecording close a recording in progress.
 */
using Lorestone.Engine.Core;

namespace Lorestone;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine($"Lorestone: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        // An error on another thread ends the process without passing the catch below.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error) RunRecording.Crashed(error);
        };
        // Worked out before the try, so that the catch names the same file that GameLauncher.Run
        // was given.
        string logFile = Path.Combine(UserFolders.DataFolder(options.ProfileDir), "lorestone.log");
        try
        {
            return GameLauncher.Run(options, logFile);
        }
        catch (Exception e)
        {
            // Nothing the player sees gets a stack trace: it goes to the log file.
            try
            {
                // The crash may come before the folder exists, and AppendAllText does not create
                // one.
                Directory.CreateDirectory(Path.GetDirectoryName(logFile)!);
                File.AppendAllText(logFile, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [ERROR] Program: Unexpected crash: {e}{Environment.NewLine}");
                Console.Error.WriteLine($"Lorestone stopped because of an unexpected error: {e.Message}");
                Console.Error.WriteLine($"The details are in {logFile}");
            }
            catch (Exception)
            {
                Console.Error.WriteLine($"Lorestone stopped because of an unexpected error: {e.Message}");
            }
            return 1;
        }
    }
}
