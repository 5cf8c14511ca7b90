namespace ConvoyRush.Packaging;

/// <summary>The short README for players that goes at the top of every package.</summary>
internal static class PlayerReadme
{
    public const string FileName = "README.txt";

    /// <summary>What a player installs to run a framework-dependent build of the game.</summary>
    public static string RuntimeToInstall(string runtimeVersion)
    {
        var major = runtimeVersion.Split('.')[0];
        return $"the .NET {major} Runtime and the ASP.NET Core {major} Runtime ({runtimeVersion} or a later {major}.0 update, from https://dotnet.microsoft.com/download/dotnet/{major}.0)";
    }

    /// <param name="start">How to start the game on this system, a paragraph.</param>
    /// <param name="dataFolder">Where the player's progress is kept on this system.</param>
    /// <param name="logFolder">Where the log is written on this system.</param>
    /// <param name="more">What else players of this system need to know, or empty.</param>
    public static string Write(string version, PublishedBuild build, string start, string dataFolder, string logFolder, string more)
    {
        var runtime = build.SelfContained
            ? "Everything the game needs comes with it: there is nothing else to install."
            : $"This build needs {RuntimeToInstall(build.RuntimeVersion)} installed.";
        var title = "Convoy Rush " + version;
        return $"""
            {title}
            {new string('=', title.Length)}

            A casual 3D runner: steer a column of vehicles with the mouse, collect parts, dodge
            obstacles, fill deposits, upgrade at gates and run onto a multiplier finish. Coins buy
            upgrades, and a leaderboard shows the climb.

            Starting the game
            -----------------
            {start}

            {runtime}

            Playing
            -------
            Hold the left mouse button to drive and drag sideways to steer, or hold Space (or Up, or W)
            to drive and Left/Right (or A/D) to steer. Escape opens the settings (sound, music,
            vibration) and closes a popup; F11 or Alt+Enter switches between the window and fullscreen.

            Your progress
            -------------
            Coins, the level reached, the upgrades and the leaderboard are kept for the next start in
                {dataFolder}
            and the game's log is written to
                {logFolder}
            Installing a newer version keeps them. To start over, delete that folder.

            Options
            -------
              --fullscreen        start as a borderless window over the whole monitor
              --size WxH          window size, e.g. 540x960 (the last size is remembered)
              --fps N             target frame rate (0 = unlimited)
              --offline           start no game server: play on the settings kept from the last time
              --data-dir PATH     keep progress and logs in PATH instead (progress elsewhere is not touched)
              --version           show the game's version ({version})
              --help              list every option
            {more}
            """;
    }
}
