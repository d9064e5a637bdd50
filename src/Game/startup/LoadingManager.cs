using System.Collections;
using System.Diagnostics;

namespace Game;

/// <summary>The scene loader: loads a scene by name after 0.5 s and polls the load every frame, with or without its indicator.</summary>
public class LoadingManager : Behaviour
{
    /// <summary>Degrees a second the indicator turns while loading.</summary>
    public const float TurnSpeed = 500f;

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
        }
    }

    /// <summary>
    /// The scene's preparation in slices of the frame's budget while the load waits, from the frame after the one
    /// the load starts in, which already holds the work of what started it (the logo's hand-over and its sign-in);
    /// it is stopped when the wait ends.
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
