using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Tutorials;

namespace Game.Tests.Story.House;

/// <summary>The inside of the house, started as a player reaches it (see <see cref="StoryScene"/>);
/// it loads with no warning or error.</summary>
public sealed class HouseScene : StoryScene
{
    public HouseScene(ScenePos entry, MissionName[] done, bool tabletTutorialSeen = false, params MissionName[] listed)
        : base(ScenesList.NirvakIndoorHouse, entry, done, listed, () =>
        {
            // Back from the tablet comic the tablet tutorial opens once; a player who has seen it walks on.
            if (tabletTutorialSeen) TutorialItems.SetShown(TutorialItems.Instance.Find(new TutorialItems.CategoryData { index = 0 }), true);
        })
    {
        Assert.True(Problems.Count == 0, string.Join("\n", Problems));
    }
}
