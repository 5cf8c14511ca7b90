/*
 * Turns the parsed members of a server's answer into typed values in one pass, stopping at the
 * first one that fails. Only the player id is required; the A/B test, game settings and server
 * time stay null when their members are absent. The remote settings text is checked for type alone
 * and not carried in the record, because ZolGmRemoteSettings parses the member of that name
 * itself.
 */
using ConvoyRush.Engine.Json;
using ConvoyRush.Gm.Protocol;

namespace ConvoyRush.Studio.Gm;

/// <summary>
/// The members of an accepted initialize answer that the client takes, read and checked before any of
/// them is used: the answer comes from outside, so a member of the wrong form refuses the whole answer.
/// </summary>
internal sealed record RegistrationAnswer(long PlayerId, (int Id, int Group)? AbTest, ZolGmGameSettings? GameSettings, long? ServerTime)
{
    /// <summary>The answer's members, or null with <paramref name="problem"/> naming the member that is wrong.</summary>
    public static RegistrationAnswer? Read(Dictionary<string, object?> answer, out string problem)
    {
        problem = "";
        // The pattern matches a boxed long only, so a missing member, a null and a quoted number
        // are refused alike.
        if (!answer.TryGetValue(GmAnswerMembers.PlayerId, out var playerId) || playerId is not long id || id == 0)
        {
            problem = "\"playerId\" is not a 64-bit integer other than 0.";
            return null;
        }
        (int, int)? abTest = null;
        // The id's presence decides: an id without a valid group refuses the answer, while a group
        // without an id is ignored.
        if (answer.ContainsKey(GmAnswerMembers.AbTestId))
        {
            if (!TryInt(answer, GmAnswerMembers.AbTestId, out var testId) || !TryInt(answer, GmAnswerMembers.AbTestGroup, out var group))
            {
                problem = "\"abTestId\" and \"abTestGroup\" are not both 32-bit integers.";
                return null;
            }
            abTest = (testId, group);
        }
        ZolGmGameSettings? settings = null;
        if (answer.TryGetValue(GmAnswerMembers.GameSettings, out var settingsValue))
        {
            if (settingsValue is not string settingsText)
            {
                problem = "\"gameSettings\" is not a text holding a JSON object.";
                return null;
            }
            try
            {
                settings = JsonUtility.FromJson<ZolGmGameSettings>(settingsText);
            }
            catch (JsonParseException exception)
            {
                problem = "\"gameSettings\" cannot be read: " + exception.Message;
                return null;
            }
        }
        long? serverTime = null;
        if (answer.TryGetValue(GmAnswerMembers.ServerTime, out var time))
        {
            if (time is not long milliseconds)
            {
                problem = "\"serverTime\" is not an integer of milliseconds.";
                return null;
            }
            serverTime = milliseconds;
        }
        // An absent member passes but an explicit null is refused. Text that is not valid JSON
        // also passes here.
        if (answer.TryGetValue(GmAnswerMembers.Settings, out var remote) && remote is not string)
        {
            problem = "\"settings\" is not a text holding a JSON object.";
            return null;
        }
        return new RegistrationAnswer(id, abTest, settings, serverTime);
    }

    private static bool TryInt(Dictionary<string, object?> answer, string member, out int value)
    {
        value = 0;
        // The range is tested before the cast, so 2147483648 is refused instead of wrapping to
        // -2147483648.
        if (!answer.TryGetValue(member, out var raw) || raw is not long number || number is < int.MinValue or > int.MaxValue)
            return false;
        value = (int)number;
        return true;
    }
}
