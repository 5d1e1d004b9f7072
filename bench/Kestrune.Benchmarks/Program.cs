using BenchmarkDotNet.Running;
using Kestrune.Benchmarks;

// "frame": a quick frame timing with medians; anything else goes to BenchmarkDotNet.
if (args is ["frame"])
{
    FrameTiming.Run(Console.Out);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
