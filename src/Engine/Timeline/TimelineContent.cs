/*
 * Hooks timelines into content loading when the module loads. One registration turns the JSON text
 * of a timeline file into a TimelineAsset, the other turns each binding object into a
 * TimelineBinding that pairs a track's key with a scene object or component.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Timeline;

/// <summary>Teaches content loading the timeline files and scene files the director's bindings.</summary>
internal static class TimelineContent
{
#pragma warning disable CA2255 // the engine's own modules register their asset types when the engine loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // Runtime.Current is read when a file is loaded, not here, so no runtime has to exist yet
        // during module initialization.
        Content.RegisterGlobalLoader((rel, full) => TimelineAsset.FromJson(File.ReadAllText(full), rel, Runtime.Current.Content), ".timeline.json", ".json");
        ContentBinder.RegisterConverter(ReadBinding);
    }

    // { "key": "Teacher", "target": "@Teacher" } binds the object; "@Teacher:AudioSource" one component of it.
    private static TimelineBinding ReadBinding(JsonElement json, BindScope scope, string where)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: a binding is {{ \"key\": \"…\", \"target\": \"@Path\" }}");
        var b = new TimelineBinding();
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "key": b.key = p.Value.GetString() ?? ""; break;
                case "target":
                    // A null target is accepted and assigns nothing; other values must be text
                    // starting with "@".
                    if (p.Value.ValueKind == JsonValueKind.Null) break;
                    if (p.Value.ValueKind != JsonValueKind.String || !p.Value.GetString().StartsWith('@'))
                        throw new ContentException($"{where}: a binding's target is a reference \"@Path/To/Object\", found {p.Value.GetRawText()}");
                    string text = p.Value.GetString();
                    b.target = (EngineObject)scope.ResolveReference(text, text.Contains(':') ? typeof(Component) : typeof(GameObject), $"{where}, target");
                    break;
                case "comment": break;
                default: throw new ContentException($"{where}: a binding has no member \"{p.Name}\" (it has key and target)");
            }
        }
        // Checked after the loop because members may come in any order; a null key became "" above
        // and is refused here too.
        if (string.IsNullOrEmpty(b.key)) throw new ContentException($"{where}: a binding has no key");
        return b;
    }
}
