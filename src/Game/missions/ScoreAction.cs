using System.Numerics;

namespace Game;

/// <summary>
/// The pooled floating number: once set it rises and fades out over 1.25 seconds, then parks itself in the pool.
/// </summary>
public class ScoreAction : Behaviour
{
    /// <summary>How far the label rises per second: 0.12 of the interface's half height.</summary>
    public const float RISE_SPEED = 0.12f * NC.SCREEN_HALF_HEIGHT;

    /// <summary>Alpha lost per second.</summary>
    private const float FADE_SPEED = 0.8f;

    /// <summary>How far a number rises in its life, from fully shown to faded out.</summary>
    public const float RISE_HEIGHT = RISE_SPEED / FADE_SPEED;

    public Label? ScoreText;
    public float fTime;

    protected override void OnCreate() => ScoreText = GameObject.GetComponent<Label>();

    /// <summary>Shows the text with its outline colour and size, fully opaque, and starts the rise again.</summary>
    public void SetData(string sText, Rgba cOutline, int nFontSize)
    {
        fTime = 0f;
        if (ScoreText is null)
        {
            return;
        }
        ScoreText.Text = sText;
        ScoreText.Effect = TextEffect.Outline;
        ScoreText.EffectColour = cOutline;
        ScoreText.FontSize = nFontSize;
        ScoreText.Alpha = 1f;
    }

    protected override void OnUpdate()
    {
        var dt = GameTime.DeltaTime;
        fTime += dt;
        var fAlpha = Math.Max(0f, 1f - (FADE_SPEED * fTime));
        if (ScoreText is not null)
        {
            ScoreText.Alpha = fAlpha;
        }
        GameObject.Position += new Vector3(0f, RISE_SPEED * dt, 0f);
        if (fAlpha <= 0f)
        {
            RecycleObject();
        }
    }

    /// <summary>Parks the label in its pool.</summary>
    public void RecycleObject() => ObjectPool.Instance?.Recycle(GameObject);
}
