namespace Backend.Storage;

/// <summary>How a piece of queued work ended.</summary>
internal enum WorkOutcome
{
    /// <summary>Its batch committed: what it kept is on disk.</summary>
    Committed,

    /// <summary>Its batch could not be committed; nothing it wrote was kept.</summary>
    Failed,

    /// <summary>It was refused, or given up after conflicts, without anything written: the node is full.</summary>
    Busy,

    /// <summary>The database was out of reach before anything was committed; nothing was written.</summary>
    Unavailable,
}
