using System.Globalization;

namespace ConvoyRush.Engine.Platform.Desktop;

/// <summary>
/// Files kept by size: "name.ext" is the one being written; when it is full it becomes "name.1.ext",
/// older ones move up one number to the kept count, and the oldest is dropped.
/// </summary>
internal static class RotatedFiles
{
    /// <summary>The path of the <paramref name="age"/>-th older file (0 is the current one, 1 the newest of the old ones).</summary>
    public static string PathOf(string directory, string fileName, int age) => age == 0
        ? Path.Combine(directory, fileName)
        : Path.Combine(directory, $"{Path.GetFileNameWithoutExtension(fileName)}.{age.ToString(CultureInfo.InvariantCulture)}{Path.GetExtension(fileName)}");

    /// <summary>Moves the current file to age 1 and the older ones up (with nothing kept, deletes it). The caller has closed it.</summary>
    public static void Rotate(string directory, string fileName, int kept)
    {
        var current = PathOf(directory, fileName, 0);
        if (kept == 0)
        {
            File.Delete(current);
            return;
        }
        File.Delete(PathOf(directory, fileName, kept));
        for (var age = kept - 1; age >= 1; age--)
        {
            if (File.Exists(PathOf(directory, fileName, age)))
                File.Move(PathOf(directory, fileName, age), PathOf(directory, fileName, age + 1));
        }
        if (File.Exists(current))
            File.Move(current, PathOf(directory, fileName, 1));
    }
}
