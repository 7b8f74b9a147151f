using CoreScript.Managers;
using Engine;

namespace CoreScript.Network;

/// <summary>
/// The user-information channel: the first-run popup and the settings announce the player's age
/// and name here, and ask for the detail record (name, age, device) to be written now.
/// </summary>
public sealed class UserInformationEvent : DataAsset
{
    /// <summary>Where the shared channel is loaded from.</summary>
    public const string InfoPath = "UserInfo/UserInformationData";

    /// <summary>The player's age has been chosen or changed.</summary>
    public readonly GameEvent<int> userAge = new();

    /// <summary>The player's name has been entered.</summary>
    public readonly GameEvent<string> userName = new();

    /// <summary>Write the detail record now.</summary>
    public readonly GameEvent sendInformation = new();

    /// <summary>The shared channel of this run.</summary>
    public static UserInformationEvent Load() => Runtime.Current.Content.Load<UserInformationEvent>(InfoPath);
}
