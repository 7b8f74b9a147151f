/*
 * Hooks audio into content loading by registering file loaders by extension and a converter for
 * mixer group references. The converter splits the reference, loads the mixer through the scope's
 * content and looks the group up in it. Failures it detects are reported with the place in the
 * content that held the reference.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine.Audio;

/// <summary>
/// Teaches the content loader the audio assets: clips from ".wav" and ".ogg" files, mixers from
/// ".mixer.json" files, and mixer groups written in scenes as "mixer path#group name"
/// (for example <c>"outputAudioMixerGroup": "audio/GameMixer#MainFx"</c>).
/// </summary>
internal static class AudioContent
{
#pragma warning disable CA2255 // the engine's own modules register their asset types when the engine loads
    /// <summary>
    /// The runtime calls this before other code in the module is used, so no explicit call is
    /// needed.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Content.RegisterGlobalLoader((rel, full) => AudioClip.Load(full), ".wav", ".ogg");
        Content.RegisterGlobalLoader((rel, full) => AudioMixer.Load(full), ".mixer.json");
        ContentBinder.RegisterConverter(ReadGroup);
    }

    private static AudioMixerGroup ReadGroup(JsonElement value, BindScope scope, string where)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String)
            throw new ContentException($"{where}: a mixer group is written \"mixer path#group name\"");
        string text = value.GetString();
        // Splits at the last '#', so a path may contain one but a group name cannot.
        // "audio/GameMixer#MainFx" gives hash 15: path "audio/GameMixer", group "MainFx".
        int hash = text.LastIndexOf('#');
        // Covers a missing '#' (-1), an empty path (0) and an empty group name.
        if (hash <= 0 || hash == text.Length - 1)
            throw new ContentException($"{where}: a mixer group is written \"mixer path#group name\", found \"{text}\"");
        AudioMixer mixer;
        try { mixer = scope.Content.Load<AudioMixer>(text[..hash]); }
        catch (ContentException e) { throw new ContentException($"{where}: {e.Message}", e); }
        return mixer.FindGroup(text[(hash + 1)..])
            ?? throw new ContentException($"{where}: mixer '{text[..hash]}' has no group \"{text[(hash + 1)..]}\" (it has {string.Join(", ", mixer.groups.Select(g => g.name))})");
    }
}
