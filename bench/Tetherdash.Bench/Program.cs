/*
 * Runs the side-by-side physics timing when that is the sole argument, otherwise BenchmarkDotNet's
 * switcher.
 */
using BenchmarkDotNet.Running;

namespace Tetherdash.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--physics-side-by-side"]) PhysicsSideBySide.Run();
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
