using BenchmarkDotNet.Running;

namespace Game.Bench;

public static class Program
{
    /// <summary>"turns N" plays a scripted game; anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == TurnsCommand.Name) return TurnsCommand.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
