using System.Collections;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

/// <summary>Writes every step it receives into a shared journal, prefixed with its label.</summary>
public sealed class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Label = "";
    public Action<Recorder>? OnUpdate;

    void Note(string step) => Journal.Add($"{Label}.{step}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    public IEnumerator Ticker(float interval)
    {
        while (true)
        {
            yield return new WaitForSeconds(interval);
            Note("tick");
        }
    }

    public void Ping() => Note("Ping");
    public void Hit(float amount) => Journal.Add($"{Label}.Hit({amount})");
}

/// <summary>A world whose recorders all write into one journal.</summary>
public abstract class JournalTest : WorldTest
{
    protected readonly List<string> _journal = new();

    protected Recorder Add(GameObject go, string label)
    {
        // configure before the creation step, as scene builders do
        using (World.BeginBuild())
        {
            var r = go.AddComponent<Recorder>();
            r.Journal = _journal;
            r.Label = label;
            return r;
        }
    }
}
