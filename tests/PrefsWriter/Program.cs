using System.Globalization;
using ConvoyRush.Engine.Platform;
using ConvoyRush.Engine.Platform.Desktop;
using ConvoyRush.Engine.Platform.Headless;
using ConvoyRush.PrefsWriter;

// Saves the preferences in the folder given as the only argument over and over, each generation
// replacing every entry, and prints "saved N" after each save returns. The crash-safety test kills
// it at random moments and checks that the folder always reads back as one whole generation.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: ConvoyRush.PrefsWriter <folder>");
    return 2;
}

var log = new MemoryLogSink();
var preferences = new FilePreferences(args[0], log);
foreach (var (_, message) in log.Lines)
    Console.Error.WriteLine(message);

var generation = preferences.GetInt(PrefsWriterKeys.Generation);
Console.Out.WriteLine("start " + generation.ToString(CultureInfo.InvariantCulture));
Console.Out.Flush();
while (true)
{
    generation++;
    PrefsWriterKeys.Fill(preferences, generation);
    preferences.Save();
    Console.Out.WriteLine("saved " + generation.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
