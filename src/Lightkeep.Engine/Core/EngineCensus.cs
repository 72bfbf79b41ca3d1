namespace Lightkeep.Engine;

/// <summary>
/// A head count of what the engine is holding: how many behaviours, colliders, drawables, canvases, tweens,
/// timers and tagged objects are registered, and how many of each belong to an object that is destroyed or to
/// a scene that is no longer loaded. Long play is sound when the stale counts stay at zero and the totals come
/// back to the same numbers every time the same scene is open. Read-only: taking it changes nothing.
/// </summary>
public readonly record struct EngineCensus(
    int Behaviours,
    int Colliders,
    int Drawables,
    int Canvases,
    int Tweens,
    int Timers,
    int TaggedObjects,
    int StaleBehaviours,
    int StaleColliders,
    int StaleDrawables,
    int StaleCanvases,
    int StaleTweens,
    int StaleTimers)
{
    public int StaleTotal => StaleBehaviours + StaleColliders + StaleDrawables + StaleCanvases + StaleTweens + StaleTimers;

    internal static EngineCensus Take(GameEngine engine)
    {
        bool Stale(GameObject go) =>
            go.IsDestroyed || (go.Scene != engine.ActiveScene && go.Scene != engine.PersistentScene);

        int behaviours = 0, staleBehaviours = 0;
        foreach (var b in engine.Lifecycle.Registered())
        {
            behaviours++;
            if (!b.IsAttached || Stale(b.GameObject)) staleBehaviours++;
        }
        int staleColliders = 0;
        foreach (var c in engine.Physics.Colliders)
            if (!c.IsAttached || Stale(c.GameObject)) staleColliders++;
        int staleDrawables = 0;
        foreach (var d in engine.Drawables)
            if (!d.IsAttached || Stale(d.GameObject)) staleDrawables++;
        int staleCanvases = 0;
        foreach (var c in engine.Ui.Canvases)
            if (!c.IsAttached || Stale(c.GameObject)) staleCanvases++;
        int staleTweens = 0;
        foreach (var t in engine.Tweens.Running)
            if (t.IsActive && Stale(t.Target)) staleTweens++;
        int staleTimers = 0;
        foreach (var s in engine.Timers.Pending)
            if (!s.IsCancelled && s.Owner != null && Stale(s.Owner)) staleTimers++;

        return new EngineCensus(behaviours, engine.Physics.ColliderCount, engine.Drawables.Count, engine.Ui.Canvases.Count,
            engine.Tweens.Count, engine.Timers.Count, engine.Tags.CountAll,
            staleBehaviours, staleColliders, staleDrawables, staleCanvases, staleTweens, staleTimers);
    }
}
