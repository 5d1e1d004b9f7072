using Kestrune.Desktop;

// What the program writes (preferences, logs, the embedded server's database) is its user's alone.
Kestrune.Protocol.Security.OwnerOnly.ForNewFiles();

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (FormatException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
return DesktopApp.Run(options);
