using System.Security.Cryptography;
using System.Text;

namespace ConvoyRush.GmServer.Games;

/// <summary>
/// A game's running A/B test: its id and how many groups (1 to <see cref="GroupCount"/>) it splits
/// the players into. A device's group follows from the device id, so every server instance picks
/// the same one without talking to the others.
/// </summary>
internal sealed record AbTest(int Id, int GroupCount)
{
    public int GroupFor(string deviceId)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes($"{Id}:{deviceId}"));
        return (int)(BitConverter.ToUInt32(digest, 0) % (uint)GroupCount) + 1;
    }
}
