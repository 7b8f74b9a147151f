/*
 * Exercises the tablet's mission list and its wallpaper gallery. The list tests invoke the events
 * of MissionList directly and read the result from its lines, missionInfos and lineIndex. The
 * screen tests go through OpenTablet and then mix taps with direct calls, comparing the shown
 * sprite with the stored wallpaper number. Boot must come first, and after a Restart the tablet
 * has to be opened again.
 */
using CoreScript.Hud.Tablet;
using CoreScript.Managers;
using CoreScript.MissionAndItems;

namespace Game.Tests.Hud;

public sealed class TabletTests : IDisposable
{
    private readonly HudWorld _w = new();
    public void Dispose() => _w.Dispose();

    private MissionControllerOnUi[] Lines => _w.MissionList.missionControllersOnUi;

    /// <summary>
    /// Marks GoToFamily done and puts the game into play before tapping the HUD button. The half
    /// second lets the opening finish, so callers can use the tablet's screens at once.
    /// </summary>
    private void OpenTablet()
    {
        _w.Done(MissionName.GoToFamily);
        _w.Raise(GameStatus.InGame);
        _w.Tap("InGame/TabletSwitch/Canvas/Tablet");
        _w.Host.Wait(0.5);
    }

    [Fact]
    public void Handed_out_missions_fill_lines_once_done_ones_are_ticked_and_a_full_list_takes_no_more()
    {
        _w.Boot();
        var list = _w.MissionList;
        list.addSelectedMission.Invoke((int)MissionName.WakeUp);
        list.addSelectedMission.Invoke((int)MissionName.GoToFamily);
        list.addSelectedMission.Invoke((int)MissionName.WakeUp);
        Assert.Equal(2, list.missionInfos.Count);
        Assert.Equal(_w.Missions[MissionName.GoToFamily].infoForMission.missionInfo, Lines[1].text.text);
        Assert.True(Lines[1].boxIcon.activeSelf);

        list.checkSelectedMission.Invoke((int)MissionName.GoToFamily);
        Assert.True(Lines[1].checkIcon.activeSelf);
        Assert.False(Lines[0].checkIcon.activeSelf);

        // A mission already done when it is handed out is listed with its tick.
        _w.Done(MissionName.FindBag);
        list.addSelectedMission.Invoke((int)MissionName.FindBag);
        Assert.True(Lines[2].checkIcon.activeSelf);

        // Fill every line that is left, then one more: the extra mission is not listed.
        var more = new[] { MissionName.GoWithFriends, MissionName.GoToSchool, MissionName.GetDepotKey,
            MissionName.CollectTravelItems, MissionName.GetConsentLetter, MissionName.GoToStadium, MissionName.SaveBird,
            MissionName.OrganizeBag, MissionName.DontOrganizeBag, MissionName.ChangeClothes, MissionName.Intro };
        // Three lines are in use, so Lines.Length - 3 are free and this index is the first mission
        // that Take leaves out. With 8 lines, entries 0 to 4 are added and GoToStadium at 5 is the
        // extra one. The array has 11 entries, so this works for 3 to 13 lines.
        var overflow = more[Lines.Length - 3];
        foreach (var m in more.Take(Lines.Length - 3))
            list.addSelectedMission.Invoke((int)m);
        list.addSelectedMission.Invoke((int)overflow);
        Assert.Equal(Lines.Length, list.missionInfos.Count);
        // A mission turned away by a full list must not count as assigned, since it is shown
        // nowhere.
        Assert.False(_w.Missions[overflow].infoForMission.missionAssigned);
    }

    [Fact]
    public void After_the_list_is_cleared_a_tick_never_lands_on_an_empty_line_and_removing_frees_the_mission_line()
    {
        _w.Boot();
        var list = _w.MissionList;
        list.addSelectedMission.Invoke((int)MissionName.WakeUp);
        list.addSelectedMission.Invoke((int)MissionName.GoToFamily);
        list.clearMission.Invoke();
        // Clearing empties the lines but leaves missionAssigned set, so WakeUp still counts as
        // handed out although no line holds it. The tick must then be dropped instead of landing
        // on a blank line.
        list.checkSelectedMission.Invoke((int)MissionName.WakeUp);
        Assert.All(Lines, l => Assert.False(l.checkIcon.activeSelf));
        Assert.All(Lines, l => Assert.Equal("", l.text.text));
        Assert.True(_w.Missions[MissionName.WakeUp].infoForMission.missionAssigned);

        // Reset by hand so that both missions count as not yet handed out when they are added.
        _w.Missions[MissionName.GetDepotKey].infoForMission.missionAssigned = false;
        _w.Missions[MissionName.GoToBed].infoForMission.missionAssigned = false;
        list.addSelectedMission.Invoke((int)MissionName.GetDepotKey);
        list.addSelectedMission.Invoke((int)MissionName.GoToBed);
        list.removeSelectedMission.Invoke((int)MissionName.GoToBed);
        Assert.Equal(new[] { _w.Missions[MissionName.GetDepotKey].infoForMission.missionInfo }, list.missionInfos);
        Assert.Equal("", Lines[1].text.text);
        Assert.Equal(MissionInformationOnTablet.NoMission, list.lineIndex[1]);
    }

    [Fact]
    public void The_tablet_opens_from_the_HUD_climbs_back_one_level_at_a_time_and_closes_to_play()
    {
        _w.Boot();
        OpenTablet();
        Assert.Equal(GameStatus.TabletPopup, _w.Status.StatusOfGame);
        Assert.True(_w.Hud.TabletIsOpen);
        Assert.False(_w.Hud.tabletUiButton.activeSelf);

        _w.Tap("Tablet/Screen/Body/Home/GalleryButton");
        // Image 3 is selected and the question is opened but never answered with Yes, so after
        // going back the wallpaper must still be image 0.
        _w.Tablet.SelectImage(3);
        _w.Tablet.Confirmation();
        Assert.False(_w.Hud.IsOnTabletRoot);
        // Back with the gallery and its question open closes both but not the tablet.
        _w.Hud.tabletInteraction.OnClickInteraction();
        Assert.False(_w.Tablet.galleryMenu.activeSelf);
        Assert.False(_w.Tablet.galleryPopup.activeSelf);
        Assert.True(_w.Hud.TabletIsOpen);
        Assert.Equal(_w.Tablet.tabletImagesSource.tabletImages[0].images, _w.Tablet.tabletBackground.sprite);

        // The tablet is at its root again, so this Back closes it, and the wait covers the closing
        // before the status is read.
        _w.Tap("Tablet/Screen/Body/Back");
        _w.Host.Wait(0.5);
        Assert.Equal(GameStatus.InGame, _w.Status.StatusOfGame);
        Assert.False(_w.Hud.TabletIsOpen);
        Assert.False(_w.Tablet.gameObject.activeSelf);
        Assert.True(_w.Hud.tabletUiButton.activeInHierarchy);
    }

    [Fact]
    public void The_chosen_wallpaper_survives_a_restart_and_a_saved_number_past_the_list_falls_back_to_the_first()
    {
        _w.Boot();
        OpenTablet();
        // Starts the selection at 0, so the 4 stored at the end can only come from tapping Wall4,
        // then Choose, then Yes.
        _w.Tablet.SelectImage(0);
        _w.Tap("Tablet/Screen/Body/Home/GalleryButton");
        _w.Tap("Tablet/Screen/Body/Gallery/Wall4");
        _w.Tap("Tablet/Screen/Body/Gallery/Choose");
        _w.Tap("Tablet/Screen/Body/GalleryPopup/Panel/Yes");
        Assert.Equal(4, PlayerPrefsManager.GetBackgroundImage());

        _w.Restart();
        OpenTablet();
        // The number is read back after the restart and has to reach three places: the index, the
        // background and the marker in the gallery.
        Assert.Equal(4, _w.Tablet.lastImageIndex);
        Assert.Equal(_w.Tablet.tabletImagesSource.tabletImages[4].images, _w.Tablet.tabletBackground.sprite);
        Assert.True(_w.Tablet.selectPoint[4].activeSelf);

        // 40 lies past the end of the image list. Opening the tablet must turn it into 0 instead
        // of indexing outside the list.
        PlayerPrefsManager.SetBackgroundImage(40);
        _w.Restart();
        OpenTablet();
        Assert.Equal(0, _w.Tablet.lastImageIndex);
        Assert.True(_w.Tablet.selectPoint[0].activeSelf);
    }

    [Fact]
    public void Choosing_a_wallpaper_while_the_tablet_is_closed_only_remembers_it()
    {
        _w.Boot();
        OpenTablet();
        _w.Hud.tabletInteraction.OnClickInteraction();
        _w.Host.Wait(0.5);
        // Taken once the tablet has closed, so the comparison by reference below shows that
        // selecting changed imageIndex alone and left the background as it was.
        var before = _w.Tablet.tabletBackground.sprite;
        _w.Tablet.SelectImage(2);
        Assert.Equal(2, _w.Tablet.imageIndex);
        Assert.Same(before, _w.Tablet.tabletBackground.sprite);
    }
}
