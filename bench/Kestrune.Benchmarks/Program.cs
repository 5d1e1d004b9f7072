using BenchmarkDotNet.Running;
using Kestrune.Benchmarks;

// "screens": the game's screens beside the empty frame; "frame": a quick frame timing with medians; "recycling-list": a 10,000-row recycling list scrolled every frame; "media-frame": the same for the rich-text scene; "characters": 20
// skeleton characters with 30 rich texts; "story-frame": the story scene with five portraits and a revealing balloon; "gem-shop": the gem shop's rows and the package pager sliding;
// "exploration": the running exploration display; "home-frame": the home shop with twelve shelves selling; "market": the Market screen and the
// quest board; "cauldron": the alchemy cauldron screen with a changing count; "decoration": the decoration selection with
// its room, twelve shelves and an animated decoration; anything else goes to BenchmarkDotNet.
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
if (args is ["characters"])
{
    CharacterFrameScene.Run(Console.Out);
    return;
}
if (args is ["screens", ..])
{
    // "--soft-layers": draw soft masks through their layer even where the faded edges are off screen (as before).
    Kestrune.Engine.RectMask.SkipHiddenSoftEdges = !args.Contains("--soft-layers");
    ScreenFrames.Run(Console.Out, args.Skip(1).FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)));
    return;
}
if (args is ["json-first-use", ..])
{
    JsonFirstUse.Run(Console.Out, args is [_, "prepared"]);
    return;
}
if (args is ["startup"])
{
    StartupTiming.Run(Console.Out);
    return;
}
if (args is ["idle"])
{
    IdleCpu.Run(Console.Out);
    return;
}
if (args is ["story-frame"])
{
    StoryFrameScene.Run(Console.Out);
    return;
}
if (args is ["gem-shop"])
{
    GemShopFrame.Run(Console.Out);
    return;
}
if (args is ["exploration"])
{
    ExplorationFrame.Run(Console.Out);
    return;
}
if (args is ["home-frame"])
{
    HomeFrame.Run(Console.Out);
    return;
}
if (args is ["cauldron"])
{
    CauldronFrame.Run(Console.Out);
    return;
}
if (args is ["decoration"])
{
    DecorationFrames.Run(Console.Out);
    return;
}
if (args is ["market"])
{
    MarketFrames.Run(Console.Out);
    return;
}
if (args is ["recycling-list"])
{
    RecyclingListFrame.Run(Console.Out);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(FrameTiming).Assembly).Run(args);
