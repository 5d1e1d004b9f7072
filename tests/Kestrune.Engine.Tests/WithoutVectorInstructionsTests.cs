using System.Diagnostics;

namespace Kestrune.Engine.Tests;

/// <summary>
/// The drawing's own pixel loops take vector instructions where the processor has them and plain code elsewhere (an
/// ARM processor, an old one). The plain code is only ever run on such a machine, so the drawing tests are run again
/// in a process of their own with the runtime's vector instructions switched off, as that machine would run them.
/// </summary>
public sealed class WithoutVectorInstructionsTests
{
    private const string Switch = "DOTNET_EnableHWIntrinsic";

    [Fact]
    public async Task The_pixel_drawing_tests_pass_on_a_processor_without_vector_instructions()
    {
        // In the child itself (it leaves this class out by its filter too).
        if (Environment.GetEnvironmentVariable(Switch) == "0")
            return;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("test");
        start.ArgumentList.Add(typeof(WithoutVectorInstructionsTests).Assembly.Location);
        start.ArgumentList.Add("--filter");
        start.ArgumentList.Add("FullyQualifiedName~Kestrune.Engine.Tests.Skeletal.|FullyQualifiedName~.SpritesTests.|FullyQualifiedName~.DeviceCopyTests.");
        start.Environment[Switch] = "0";
        // The runner's summary in English whatever the machine's language: its "Passed!" is read below.
        start.Environment["DOTNET_CLI_UI_LANGUAGE"] = "en";
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await child.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("the child test run did not end");
        }
        var printed = await output;
        Assert.True(child.ExitCode == 0, $"without vector instructions:\n{printed}\n{await errors}");
        Assert.Contains("Passed!", printed);
    }
}
