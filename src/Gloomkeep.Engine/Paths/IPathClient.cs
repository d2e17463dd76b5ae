namespace Gloomkeep.Engine.Paths;

/// <summary>A component that waits in the path system's queue for its search to run.</summary>
internal interface IPathClient
{
    /// <summary>Set while the client sits in the queue, so that it is queued once however often it asks.</summary>
    bool IsQueued { get; set; }

    /// <summary>False once the request was cancelled or its component can no longer take a result.</summary>
    bool WantsSearch { get; }

    /// <summary>The frame in which the search was asked for; it runs in a later one.</summary>
    long RequestFrame { get; }

    void RunSearch(PathSystem paths);
}
