namespace Platform;

/// <summary>
/// A transport for tests: records every request and answers it on the next frame from the scripted answers,
/// taken in order (an unscripted request fails with a network error); <see cref="Hold"/> keeps requests
/// unanswered until <see cref="Release"/>.
/// </summary>
public sealed class ScriptedWebTransport : IWebTransport
{
    private readonly List<WebRequest> _requests = [];
    private readonly Queue<Action<WebRequest>> _answers = new();
    private readonly List<WebRequest> _held = [];

    public IReadOnlyList<WebRequest> Requests => _requests;

    public bool Hold { get; set; }

    public ScriptedWebTransport Respond(long code, string text)
    {
        _answers.Enqueue(r => r.Complete(code, text));
        return this;
    }

    public ScriptedWebTransport FailNext(string error = "Cannot resolve destination host")
    {
        _answers.Enqueue(r => r.Fail(error));
        return this;
    }

    public Task Send(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _requests.Add(request);
        if (Hold)
        {
            _held.Add(request);
        }
        else
        {
            Answer(request);
        }
        return Task.CompletedTask;
    }

    /// <summary>Answers every held request on the next frame.</summary>
    public void Release()
    {
        foreach (var r in _held)
        {
            Answer(r);
        }
        _held.Clear();
    }

    private void Answer(WebRequest request)
    {
        var answer = _answers.Count > 0 ? _answers.Dequeue() : r => r.Fail("No scripted answer");
        MainThread.Post(() => answer(request));
    }
}
