namespace Game;

// The start-up on the first frame: the state a new guild starts with, the stored records over it, and the
// repairs and first-time records.
public partial class PlayerInfo
{
    protected override void OnStart() => ResetInit();

    public void ResetInit()
    {
        RecordManager.Instance?.Load();
        HDL.Log("################ : End Init");
        fTime = (float)GameTime.Time;
    }
}
