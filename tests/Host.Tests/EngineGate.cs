namespace Host.Tests;

/// <summary>
/// The one static engine of this process, taken by one test at a time: every part of a test that resets the engine,
/// writes a store through it or plays the game in this process holds the gate, while the hosts that tests start in
/// processes of their own run side by side.
/// </summary>
internal static class EngineGate
{
    private static readonly Lock Gate = new();

    /// <summary>Holds the gate until the scope is disposed; a test that holds it already may take it again.</summary>
    public static Lock.Scope Enter() => Gate.EnterScope();
}
