#!/usr/bin/env bash
# Takes a screenshot of every story scene in each of its sets, of one frame of each comic and of
# the dresser, into the folder given (default /tmp/story-shots), to look at after art or layout
# changes. Needs a built program (dotnet build src/Desktop) and xvfb-run.
# Usage: tools/shots/story-shots.sh [OUT]
set -euo pipefail
cd "$(dirname "$0")/../.."
OUT=${1:-/tmp/story-shots}
mkdir -p "$OUT"
DLL=src/Desktop/bin/Debug/net10.0/Nirvak.dll
[ -f "$DLL" ] || { echo "build first: dotnet build src/Desktop" >&2; exit 1; }

# shot NAME SCENE POS FRAMES MISSIONS-DONE [EXTRA-INT-PREFS-JSON]
shot() {
  local name=$1 scene=$2 pos=$3 frames=$4 done=$5 extra=${6:-}
  local dir; dir=$(mktemp -d)
  # A player who has filled in the profile and already seen the tablet tutorial and the notices.
  local seen='"userInfo": 1, "TutorialStatusTablet": 1, "messageWinBicycleMatchNewMiniGame": 1, "messageCollectTravelItemsNewMiniGame": 1, "messagePlayRunnerNewMiniGame": 1'
  echo "{ \"int\": { $seen, \"PositionKey\": $pos ${extra:+, $extra} }, \"float\": {}, \"string\": {} }" > "$dir/prefs.json"
  local args=(--data-dir "$dir" --scene "$scene" --screenshot "$OUT/$name.png" --frames "$frames")
  [ -n "$done" ] && args+=(--missions-done "$done")
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$DLL" "${args[@]}" > "$OUT/$name.log" 2>&1 || echo "failed: $name (see $OUT/$name.log)"
  rm -rf "$dir" "${dir}clips"
}

MORNING=WakeUp,ChangeClothes,Intro,GoToFamily
EVENING=$MORNING,FindBag,GoWithFriends,WinBicycleMatch,GoToSchool
NIGHT=$EVENING,GetDepotKey,CollectTravelItems
DAY2=$NIGHT,GoToBed,OrganizeBag
TRIP=$DAY2,GetConsentLetter
STORM=$TRIP,GoToStadium

shot room-morning NirvakRoom 1 400 ""
shot room-dressed NirvakRoom 2 300 WakeUp,ChangeClothes
shot room-night NirvakRoom 1 300 "$NIGHT"
shot room-day2 NirvakRoom 1 500 "$DAY2"
shot house-morning NirvakIndoorHouse 0 300 WakeUp,ChangeClothes,Intro
shot house-evening NirvakIndoorHouse 1 300 "$EVENING"
shot house-night NirvakIndoorHouse 1 300 "$NIGHT"
shot house-day2 NirvakIndoorHouse 2 300 "$DAY2"
shot yard-morning NirvakOutDoorHouse 0 300 "$MORNING,FindBag"
shot yard-evening NirvakOutDoorHouse 3 300 "$EVENING"
shot yard-night NirvakOutDoorHouse 4 300 "$NIGHT"
shot yard-day2 NirvakOutDoorHouse 3 300 "$TRIP"
shot schoolyard-morning SchoolOutdoor 3 300 "$MORNING,FindBag,GoWithFriends,WinBicycleMatch"
shot schoolyard-afternoon SchoolOutdoor 0 300 "$EVENING"
shot schoolyard-trip SchoolOutdoor 2 300 "$TRIP"
shot schoolyard-storm SchoolOutdoor 2 300 "$STORM"
shot classroom SchoolIndoor 0 300 "$MORNING,FindBag,GoWithFriends,WinBicycleMatch"
shot stadium Stadium 0 900 "$STORM"
shot dresser Dresser 0 200 WakeUp
shot cast SandboxCast 0 120 ""
for c in 0 1 2 3 4 5 6 7; do
  shot "comic-$c" ComicSeason1 0 420 "" "\"Comic\": $c, \"SceneName\": 3"
done
echo "screenshots in $OUT"
