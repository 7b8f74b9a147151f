using System.Numerics;
using CoreScript.Character;
using Engine;
using Game.Tests.Core;

namespace Game.Tests.ContactPerson;

/// <summary>
/// A headless run on the real content with a boy and the persons a test places from the cast
/// prefabs. Collects every error the run logs, so a fault inside a frame fails the test.
/// </summary>
public sealed class PersonFixture : IDisposable
{
    public GameWorld World { get; } = new();
    public Player Boy { get; }
    public List<string> Errors { get; } = new();

    public PersonFixture()
    {
        Log.Written += OnLog;
        var boy = new GameObject("Nirvak");
        Boy = boy.AddComponent<Player>();
        boy.AddComponent<CharacterEyeController>();
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error) Errors.Add(text);
    }

    /// <summary>A cast member from its prefab at a point, with its settings applied before its first frame.</summary>
    public ContactPersonInteraction Place(string castName, float x, Action<ContactPersonInteraction> setup = null)
    {
        var prefab = World.Runtime.Content.Load<Prefab>("prefabs/Characters/People/" + castName);
        var go = EngineObject.Instantiate(prefab.root);
        go.transform.position = new Vector3(x, 0, 0);
        var person = go.GetComponent<ContactPersonInteraction>();
        setup?.Invoke(person);
        return person;
    }

    /// <summary>Stop points at the given x positions.</summary>
    public List<GameObject> Path(params float[] xs)
    {
        var points = new List<GameObject>();
        for (int i = 0; i < xs.Length; i++)
        {
            var p = new GameObject("Stop" + i);
            p.transform.position = new Vector3(xs[i], 0, 0);
            points.Add(p);
        }
        return points;
    }

    public void PutBoyAt(float x) => Boy.transform.position = new Vector3(x, 0, 0);

    public void Step(int frames = 1) => World.Host.Step(frames);

    public void Wait(double seconds) => World.Host.Wait(seconds);

    public void Dispose()
    {
        Log.Written -= OnLog;
        World.Dispose();
    }
}
