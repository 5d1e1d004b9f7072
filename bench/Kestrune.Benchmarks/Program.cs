using BenchmarkDotNet.Running;
using Kestrune.Benchmarks;

// "frame": a quick frame timing with medians; "media-frame": the same for the rich-text and character scene;
// anything else goes to BenchmarkDotNet.
if (args is ["frame"])
{
    FrameTiming.Run(Console.Out);
    return;
}
if (args is ["media-frame"])
{
    FrameTiming.RunMedia(Console.Out);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
