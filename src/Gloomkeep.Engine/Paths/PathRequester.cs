using Gloomkeep.Engine.Core;
using Gloomkeep.Engine.Diagnostics;

namespace Gloomkeep.Engine.Paths;

/// <summary>
/// Asks the path system for one path at a time on behalf of its object. The result arrives in a later frame,
/// before the fixed steps: a <see cref="PathAgent"/> on the same object takes the path over first (its
/// destination becomes the path's end), then the completion callback runs. A new request replaces a pending
/// one, whose callback then never runs; so does cancelling. Disabling or destroying the requester drops its
/// request silently, and a requester that is not active and enabled ignores requests.
/// </summary>
public sealed class PathRequester : Component, IPathClient
{
    readonly GridPath path = new();
    Action<GridPath>? onComplete;
    Vector3 from;
    Vector3 to;
    long requestFrame;

    public bool IsPending { get; private set; }

    /// <summary>The last path delivered, or null before the first one. The same object is reused for the next.</summary>
    public GridPath? LastPath { get; private set; }

    public void RequestPath(Vector3 from, Vector3 to, Action<GridPath>? onComplete = null)
    {
        if (!IsActiveAndEnabled) return;
        this.from = from;
        this.to = to;
        this.onComplete = onComplete;
        IsPending = true;
        requestFrame = Runtime.Clock.FrameCount;
        Runtime.Paths.Enqueue(this);
    }

    /// <summary>Forgets the pending request: no path is delivered for it and its callback does not run.</summary>
    public void CancelRequest()
    {
        IsPending = false;
        onComplete = null;
    }

    protected override void OnDisable() => CancelRequest();

    bool IPathClient.IsQueued { get; set; }

    bool IPathClient.WantsSearch => IsPending && IsActiveAndEnabled;

    long IPathClient.RequestFrame => requestFrame;

    void IPathClient.RunSearch(PathSystem paths)
    {
        var callback = onComplete;
        IsPending = false;
        onComplete = null;
        path.Status = paths.Search(from, to, path.points, out var graph);
        path.RequestedStart = from;
        path.RequestedEnd = to;
        LastPath = path;
        if (GetComponent<PathAgent>() is { IsActiveAndEnabled: true } agent) agent.Adopt(path.points, graph);
        if (callback is null) return;
        try
        {
            callback(path);
        }
        catch (Exception ex)
        {
            Runtime.Log.Error($"The path callback of {this} failed: {Log.Describe(ex)}", ex);
        }
    }
}
