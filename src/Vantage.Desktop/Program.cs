using Vantage.Content.Scenes;

namespace Vantage.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = HostOptions.Parse(args);
        if (options is null)
        {
            if (error is { Length: > 0 }) Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return error is { Length: > 0 } ? 2 : 0;
        }
        if (!HasDisplay())
        {
            // without a display the window library crashes instead of failing
            Console.Error.WriteLine("Vantage needs a display, and neither DISPLAY nor WAYLAND_DISPLAY is set.");
            Console.Error.WriteLine("To run without a screen: xvfb-run -s '-screen 0 1280x720x24' dotnet Vantage.dll " + string.Join(' ', args));
            return 1;
        }

        using var host = new GameHost(options);
        host.Open(TestStreet.SampleTexts);
        host.Source = StartView.Build();
        host.AddOverlay(new StartView.TextPanel(TestStreet.SampleTexts));
        int code = host.Run();
        if (options.Bench)
            Console.WriteLine($"frames {host.Frame}, {host.AverageFrameMs:0.00} ms/frame, {1000 / Math.Max(host.AverageFrameMs, 1e-6):0.0} fps");
        return code;
    }

    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
