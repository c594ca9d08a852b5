namespace Vantro.Service;

/// <summary>One queued in-app question of the reminder programme.</summary>
public struct VantroNotification
{
    /// <summary>The question shown.</summary>
    public string question;

    /// <summary>Label of the yes button.</summary>
    public string yes;

    /// <summary>Label of the no button.</summary>
    public string no;

    /// <summary>When the question was queued (local time).</summary>
    public DateTime spawn;
}
