using System.Collections;
using System.Diagnostics;
using System.Runtime;

namespace Game;

/// <summary>The scene loader: loads a scene by name after 0.5 s and polls the load every frame, with or without its indicator.</summary>
public class LoadingManager : Behaviour
{
    /// <summary>Degrees a second the indicator turns while loading.</summary>
    public const float TurnSpeed = 500f;

    /// <summary>Bytes the load may allocate without a collection; past them the runtime collects as it would anyway.</summary>
    public const long QUIET_LOAD_BYTES = 64L * 1024 * 1024;

    /// <summary>Wall-clock time the scene's preparation may take in one frame of the wait, in milliseconds: a quarter of the host's frame.</summary>
    public const double PREPARE_BUDGET_MS = 4.0;

    public static LoadingManager? Instance;

    /// <summary>The loading indicator, turned about its z axis while <see cref="bLoading"/> is on.</summary>
    public GameObject? trmLoadingObj;
    public Label? TXT_Loading;
    /// <summary>A full-screen blocker that swallows touches while shown.</summary>
    public GameObject? NoClick;
    public bool bLoading;

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        // Under the persistent root the loader outlives the scene loads it starts.
        if (DontDestroyObject.Instance?.UIRootTrm is { } root && root.Exists())
        {
            GameObject.SetParent(root);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnUpdate()
    {
        if (bLoading && trmLoadingObj is { } indicator)
        {
            indicator.LocalRotation = (indicator.LocalRotation + (GameTime.DeltaTime * TurnSpeed)) % 360f;
        }
    }

    /// <summary>Loads the scene without the indicator.</summary>
    public void NoUILoadingStart(string sceneName) => Begin(sceneName, false);

    /// <summary>Loads the scene with the indicator, the label and the click blocker shown.</summary>
    public void LoadingStart(string sceneName) => Begin(sceneName, true);

    public void LoadingEnd()
    {
        bLoading = false;
        ResetTurn();
        ShowIndicator(false);
    }

    public IEnumerator Load(string sceneName)
    {
        // A collection inside the load would copy the whole new scene while it is being built; the load runs
        // without one.
        var quiet = BeginQuiet();
        var prepare = StartStep(Prepare(sceneName));
        try
        {
            yield return new WaitSeconds(0.5f);
            StopStep(prepare);
            var load = Engine.Scenes.LoadAsync(sceneName);
            while (!load.IsDone)
            {
                yield return null;
            }
            LoadingEnd();
            // The scene's first frame, which starts the player state and fills the pools, is still part of the load.
            yield return null;
        }
        finally
        {
            StopStep(prepare);
            // What the scene's first frame did not take goes now.
            LoadPreparation.Drop();
            EndQuiet(quiet);
        }
    }

    /// <summary>
    /// The scene's preparation in slices of the frame's budget while the load waits, from the frame after the one
    /// the load starts in, which already holds the runtime's collection; it is stopped when the wait ends.
    /// </summary>
    private static IEnumerator Prepare(string sceneName)
    {
        yield return null;
        using var steps = LoadPreparation.For(sceneName).GetEnumerator();
        var more = true;
        while (more)
        {
            var start = Stopwatch.GetTimestamp();
            do
            {
                more = steps.MoveNext();
            }
            while (more && Stopwatch.GetElapsedTime(start).TotalMilliseconds < PREPARE_BUDGET_MS);
            yield return null;
        }
    }

    private static bool BeginQuiet()
    {
        try
        {
            return GC.TryStartNoGCRegion(QUIET_LOAD_BYTES);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            // Another load is already quiet, or the runtime cannot keep that much: the load runs as it would anyway.
            return false;
        }
    }

    private static void EndQuiet(bool quiet)
    {
        if (quiet && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }
    }

    private void Begin(string sceneName, bool withIndicator)
    {
        bLoading = withIndicator;
        ResetTurn();
        ShowIndicator(withIndicator);
        StartStep(Load(sceneName));
    }

    private void ResetTurn()
    {
        if (trmLoadingObj is { } indicator)
        {
            indicator.LocalRotation = 0f;
        }
    }

    private void ShowIndicator(bool show)
    {
        trmLoadingObj?.SetActive(show);
        TXT_Loading?.GameObject.SetActive(show);
        NoClick?.SetActive(show);
    }
}
