namespace Game;

/// <summary>A screen that refreshes itself when asked.</summary>
public interface IUIUpdateable
{
    void UpdateUI();
}
