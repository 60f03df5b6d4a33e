using Stagehand;
using Stagehand.Content;
using Stagehand.Desktop;
using Stagehand.Diagnostics;
using Stagehand.Hosting;
using Stagehand.Storage;

namespace Vesperin;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"vesperin: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        string contentRoot = options.ContentDirectory ?? ContentStore.FindDefaultRoot();
        if (!Directory.Exists(contentRoot))
        {
            Console.Error.WriteLine($"vesperin: no content folder at {contentRoot}");
            return 2;
        }
        if (options.Validate)
        {
            return Validate(contentRoot);
        }

        string dataDirectory = Path.GetFullPath(options.DataDirectory ?? DataFolder.Default());
        Log.Configure(Path.Combine(dataDirectory, "logs"), options.ConsoleLogLevel);
        try
        {
            using var runtime = new Runtime(new RuntimeOptions
            {
                ContentRoot = contentRoot,
                DataDirectory = dataDirectory,
                ContentAssemblies = [typeof(Program).Assembly, typeof(DesktopHost).Assembly],
                ScreenWidth = options.ScreenWidth,
                ScreenHeight = options.ScreenHeight,
                Launch = options,
            });
            if (!options.Headless)
            {
                return new DesktopHost(runtime, options) { Title = "Vesperin" }.Run();
            }
            return HeadlessRunner.Run(runtime, options);
        }
        finally
        {
            Log.CloseAndFlush();
        }
    }

    private static int Validate(string contentRoot)
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = contentRoot,
            ContentAssemblies = [typeof(Program).Assembly, typeof(DesktopHost).Assembly],
        });
        var errors = runtime.Content.ValidateAll();
        foreach (var e in errors)
        {
            Console.WriteLine(e.ToString());
        }
        Console.WriteLine(errors.Count == 0 ? "content is valid" : $"{errors.Count} error(s)");
        return errors.Count == 0 ? 0 : 1;
    }
}
