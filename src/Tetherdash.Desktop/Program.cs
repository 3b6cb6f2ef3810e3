using Tetherdash.Game;
using Tetherdash.Platform;

namespace Tetherdash.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var host = new HeadlessHost(new EngineOptions());
        TetherdashGame.Install(host.Engine);
        host.RunFrames(600);
        Console.WriteLine($"frames {host.Frame}, fixed steps {host.Engine.Time.FixedStepCount}");
        return 0;
    }
}
