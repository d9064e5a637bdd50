namespace Game;

/// <summary>Milestone progress of one mission kind.</summary>
public class MiddleComplete
{
    /// <summary>Id of the current row of the kind's milestone table.</summary>
    public int nTableIndex;

    /// <summary>Completions counted towards that row.</summary>
    public int nCompleteNumber;
}
