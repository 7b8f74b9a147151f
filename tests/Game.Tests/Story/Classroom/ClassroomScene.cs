using CoreScript.Managers;
using CoreScript.MissionAndItems;

namespace Game.Tests.Story.Classroom;

/// <summary>The classroom, started as a player reaches it (see <see cref="StoryScene"/>).</summary>
public sealed class ClassroomScene : StoryScene
{
    public ClassroomScene(ScenePos entry, MissionName[] done, params MissionName[] listed)
        : base(ScenesList.SchoolIndoor, entry, done, listed) { }
}
