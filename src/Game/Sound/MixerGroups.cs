namespace CoreScript.Sound;

/// <summary>The groups of the game's mixer that a scene's own sound sources can be routed to.</summary>
public enum MixerGroups
{
    Dialog = 0,
    Background = 1,
    Ambiance = 2,
    Music = 3,
    MainFx = 4,
    CharacterFx = 5,
    ItemFx = 6,
}
