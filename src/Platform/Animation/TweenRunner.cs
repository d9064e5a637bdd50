/*
 * Keeps the playing tweens in a list and steps them by unscaled frame time. Each tween stores its
 * own index in RunnerSlot, so Add and Remove need no search, and Advance works from a copy of the
 * list.
 */
namespace Platform;

/// <summary>Advances the playing tweens once a frame, in the tween phase; a tween on an inactive object waits.</summary>
internal static class TweenRunner
{
    private static readonly List<ScaleTween> Playing = [];
    private static readonly List<ScaleTween> Batch = [];

    public static void Add(ScaleTween t)
    {
        UiSystem.Ensure();
        // A slot counts only if the list holds this very tween there, so adding twice has no
        // effect.
        if (t.RunnerSlot < 0 || t.RunnerSlot >= Playing.Count || !ReferenceEquals(Playing[t.RunnerSlot], t))
        {
            t.RunnerSlot = Playing.Count;
            Playing.Add(t);
        }
    }

    public static void Remove(ScaleTween t)
    {
        var i = t.RunnerSlot;
        t.RunnerSlot = -1;
        if (i < 0 || i >= Playing.Count || !ReferenceEquals(Playing[i], t))
        {
            return;
        }
        // The last tween fills the gap, so order is not kept: removing B from [A, B, C, D] leaves
        // [A, D, C], with D's slot now 1.
        var last = Playing[^1];
        Playing[i] = last;
        last.RunnerSlot = i;
        Playing.RemoveAt(Playing.Count - 1);
    }

    public static void Advance()
    {
        if (Playing.Count == 0)
        {
            return;
        }
        var dt = GameTime.UnscaledDeltaTime;
        Batch.Clear();
        // Iterating Playing directly would throw if a tween's step added or removed one.
        Batch.AddRange(Playing);
        foreach (var t in Batch)
        {
            if (t.IsPlaying && t.IsActiveAndEnabled && t.RunnerSlot >= 0)
            {
                try
                {
                    t.Advance(dt);
                }
                catch (Exception e)
                {
                    Engine.DevConsole.Exception(e);
                }
            }
        }
        Batch.Clear();
    }

    public static void Clear()
    {
        foreach (var t in Playing)
        {
            t.RunnerSlot = -1;
        }
        Playing.Clear();
        Batch.Clear();
    }
}
