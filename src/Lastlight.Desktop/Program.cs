/*
 * Turns the command line into a process exit code. Options that only print something finish before
 * a data folder or log exists. Otherwise Main prepares the folders and the loggers and hands them
 * to Run, which gets the content ready, builds the game and stays in its loop until the window
 * closes. Handled failures are told apart by the stage reached, and each gets a message on
 * standard error as well as its code.
 */
using System.Runtime.InteropServices;
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Desktop.Logging;
using Lastlight.Platform.Storage;
using Microsoft.Extensions.Logging;

namespace Lastlight.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (CommandLineException ex)
        {
            Console.Error.WriteLine($"Lastlight: {ex.Message}");
            return ExitUsage;
        }
        // The printing options are tested in a fixed order and the first one set wins, so help
        // combined with the screen list prints only the help.
        if (options.ShowHelp)
        {
            Console.Out.Write(DesktopOptions.HelpText());
            return ExitOk;
        }
        if (options.ListScreens)
        {
            Console.Out.Write(StartScreens.ListText());
            return ExitOk;
        }
        // The report's number is reduced to success or failure. Returned raw, a result of 2 would
        // read as ExitUsage.
        if (options.ContentReport)
            return ContentStartup.PrintReport(ContentStartup.DefaultDir, Console.Out) == 0 ? ExitOk : ExitFailure;

        DataFolders folders;
        FileLoggerProvider fileLog;
        try
        {
            folders = options.DataDir != null ? DataFolders.InOneFolder(options.DataDir) : DataFolders.ForUser();
            // The folders must exist before the log provider is given a path inside one of them.
            folders.EnsureExist();
            fileLog = new FileLoggerProvider(LogFile(folders));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Lastlight: cannot use the data folder {options.DataDir ?? ""}: {ex.Message}");
            return ExitFailure;
        }

        // Disposed only after Run has returned, so Run's catch blocks can still log. The file
        // provider is also passed on its own, for entries that should not appear on the console.
        using var logs = LoggerFactory.Create(builder => builder
            .SetMinimumLevel(LogLevel.Information)
            .AddSimpleConsole(console =>
            {
                console.SingleLine = true;
                console.TimestampFormat = "HH:mm:ss ";
            })
            .AddProvider(fileLog));
        return Run(options, folders, logs, fileLog);
    }

    public const string LogFileName = "Lastlight.log";

    public static string LogFile(DataFolders folders) => Path.Combine(folders.LogsFolder, LogFileName);

    private static int Run(DesktopOptions options, DataFolders folders, ILoggerFactory logs, ILoggerProvider fileLog)
    {
        var log = logs.CreateLogger("Startup");
        log.LogInformation("Lastlight starting; data folder {DataDir}, config folder {ConfigDir}", folders.DataFolder, folders.ConfigFolder);

        // The normal start checks the content on its start-up screen, which names every problem. A
        // screen opened on its own needs content before its window opens: broken content stops it here.
        ExpansionCatalog? catalog = null;
        // From here on exactly one of catalog and contentCheck gets a value: the check for a
        // normal start, the catalog for a chosen screen.
        Task<ContentReport>? contentCheck = null;
        if (options.StartScreen == null)
        {
            // checked on a worker while the window opens; the start-up screen shows the outcome
            var dir = ContentStartup.DefaultDir;
            contentCheck = Task.Run(() => ContentValidator.Validate(dir));
        }
        else
        {
            catalog = ContentStartup.Load(ContentStartup.DefaultDir, Console.Error);
            if (catalog == null)
            {
                log.LogError("Content check failed; the problems are listed above");
                return ExitFailure;
            }
        }

        // Declared outside the try so the exception filter and the finally block can see it. It
        // stays null if the constructor throws, which counts as a window that never opened.
        LastlightGame? game = null;
        try
        {
            // Has to come before the game is built, because SDL picks its video driver from the
            // environment when video starts.
            SdlVideoDrivers.RequireVisibleWindow();
            game = new LastlightGame(options, folders, logs, catalog, contentCheck);
            var closing = game;
            // Ctrl+C in the terminal or a session logout closes the window the normal way, so
            // whatever is saved on quitting is saved.
            using var interrupt = OnSignal(PosixSignal.SIGINT, Close);
            // Both registrations end on leaving the try block, before the finally block disposes
            // the game they refer to.
            using var terminate = OnSignal(PosixSignal.SIGTERM, Close);
            void Close(PosixSignalContext signal)
            {
                // Without this the signal's default action would end the process before the game
                // loop could finish.
                signal.Cancel = true;
                log.LogInformation("Closing on {Signal}", signal.Signal);
                closing.RequestExit();
            }
            game.Run();
            log.LogInformation("Lastlight closed");
            return game.ExitCode;
        }
        catch (Exception ex) when (game == null || !game.WindowOpened)
        {
            // The details go to the log file; the user gets one clear sentence.
            fileLog.CreateLogger("Startup").LogError(ex, "Cannot open the game window");
            Console.Error.WriteLine($"Lastlight: cannot open the game window ({ex.GetType().Name}: {ex.Message}).");
            // An empty variable counts as unset. With DISPLAY=":0" this is false and the OpenGL
            // hint is printed instead.
            bool noDisplay = OperatingSystem.IsLinux()
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            Console.Error.WriteLine(noDisplay
                ? "No display found: neither DISPLAY nor WAYLAND_DISPLAY is set. Start Lastlight from a graphical desktop."
                : "A graphical desktop with OpenGL is needed; check that the display is reachable"
                  + " and that OpenGL drivers (for example Mesa) are installed.");
            Console.Error.WriteLine($"Details are in {LogFile(folders)}");
            return ExitFailure;
        }
        catch (Exception ex)
        {
            // Reached only once the window had opened, since the filter above takes every earlier
            // failure.
            fileLog.CreateLogger("Startup").LogCritical(ex, "Lastlight stopped because of an unexpected error");
            Console.Error.WriteLine($"Lastlight stopped because of an unexpected error: {ex.Message}");
            Console.Error.WriteLine($"Details are in {LogFile(folders)}");
            return ExitFailure;
        }
        finally
        {
            game?.Dispose();
        }
    }

    /// <summary>Registers a signal handler where the platform has that signal; null where it has not.</summary>
    private static PosixSignalRegistration? OnSignal(PosixSignal signal, Action<PosixSignalContext> handler)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, handler);
        }
        catch (PlatformNotSupportedException)
        {
            // The callers' using declarations accept null and then dispose nothing.
            return null;
        }
    }
}
