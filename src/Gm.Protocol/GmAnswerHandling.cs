namespace ConvoyRush.Gm.Protocol;

/// <summary>What the client makes of an endpoint's answer: its success test.</summary>
public enum GmAnswerHandling
{
    /// <summary>HTTP 200 and an envelope whose "ServerReturnCode" is 0.</summary>
    StatusAndEnvelope,

    /// <summary>HTTP 200; the body is not looked at.</summary>
    Status,

    /// <summary>
    /// The progress rules: no answer object, or the code -1, keeps the batch for another try; any
    /// other answer ends it (a code other than 0 drops it).
    /// </summary>
    Progress,

    /// <summary>The client neither waits for the answer nor reads it.</summary>
    NotRead,
}
