Console.WriteLine("Kestrune: not built yet");
