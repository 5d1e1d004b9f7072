Console.WriteLine("Kestrune server: not built yet");
