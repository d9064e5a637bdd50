namespace Game.Tests.LongPlay;

/// <summary>An invariant of the long play that did not hold, or a control the player could not reach.</summary>
internal sealed class Breach(string message) : Exception(message);
