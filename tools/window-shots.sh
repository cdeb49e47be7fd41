#!/usr/bin/env bash
# Plays the game in a real window under Xvfb with the mouse and keyboard (xdotool) and saves a screenshot of
# each screen and of each level mid-treatment into docs/screenshots.
# Needs: apt-get install -y --no-install-recommends xvfb xauth x11-apps imagemagick xdotool
# Usage: tools/window-shots.sh [NAME ...]   (no names: all)
set -u
cd "$(dirname "$0")/.."
out=docs/screenshots; mkdir -p "$out"
dotnet build src/App -c Release -v q >/dev/null || exit 1
work=$(mktemp -d)

# A store with the levels up to ACTIVITY opened and ACTIVITY saved, so the clinic opens at that level.
store() {
  local dir=$work/$1 act=$2 vals
  mkdir -p "$dir"; vals="\"Activity\": $act"
  for i in $(seq 0 "$act"); do vals="$vals, \"LevelStatus$i\": 1"; done
  echo "{\"format\": 1, \"values\": {$vals}}" > "$dir/prefs.json"; echo "$dir"
}

# shot NAME SCENE ACTIVITY "xdotool steps" [WIDTHxHEIGHT] ["SETTING=value …" for the ad shots]
# Screens are taken with the player's "Ads" choice off and a house-ad draw that shows no panel; the ad shots pass
# their own settings (CLINIC_ROUNDS_… variables) and play with ads on.
shot() {
  local name=$1 scene=$2 act=$3 steps=$4 size=${5:-1280x720} ads=${6:-} on=false data
  [ ${#wanted[@]} -eq 0 ] || [[ " ${wanted[*]} " == *" $name "* ]] || return 0
  data=$(store "$name" "$act")
  [ -n "$ads" ] && on=true
  [[ "$ads" == *ads-off* ]] && { on=false; ads=${ads//ads-off/}; }
  echo "{\"width\": ${size%x*}, \"height\": ${size#*x}, \"ads\": $on}" > "$data/window.json"
  env CLINIC_ROUNDS_ADS_SEED=10 $ads CLINIC_ROUNDS_DATA=$data xvfb-run -a -s "-screen 0 ${size}x24" bash -c "
    dotnet run --no-build -c Release --project src/App -- --scene $scene > '$work/$name.log' 2>&1 & pid=\$!
    sleep 6; $steps
    xwd -root -silent | convert xwd:- -quality 80 '$out/$name.jpg'
    kill \$pid; sleep 1; kill -9 \$pid 2>/dev/null; true"
  echo "$out/$name.jpg"
}

click() { echo "xdotool mousemove $1 $2; sleep 0.2; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep 0.5;"; }
# Pick the first tool of a bar of N tools, put the finger down on its tip at X Y and stroke it right and back;
# the shot is taken while it is still held. The pause after the press lets the game see the press before the move.
hold() {
  local x=$(( 640 - ($1 - 1) * 65 ))
  echo "$(click $x 630) sleep 1; xdotool mousemove $2 $3; sleep 0.1; xdotool mousedown 1; sleep 0.15;
    for i in \$(seq 1 20); do xdotool mousemove_relative -- 2 0; sleep 0.03; done;
    for i in \$(seq 1 20); do xdotool mousemove_relative -- -2 0; sleep 0.03; done; sleep 0.3;"
}
type_in() { echo "$(click $1 $2) xdotool type --delay 80 '$3'; sleep 0.2;"; }
# A level has begun once its start is in the game's log (its scripted scene follows a second later).
started="until grep -qs 'Activity Start' \$CLINIC_ROUNDS_DATA/clinic-rounds.log; do sleep 0.1; done;"
# A level begins with its scripted scene: skip it (the button in the lower right) and wait out the fade.
skip="$started sleep 2; $(click 1177 674) sleep 1.6;"
# Then the walk from the street: run straight in (W and Shift) to the treatment room.
arrive="$skip xdotool keydown shift keydown w; sleep 5; xdotool keyup w keyup shift;"
# At the treatment spot the patient speaks: read each sentence and go on (Space); then the close-up on the trouble
# and the fade into the treatment.
talk="sleep 1.5; xdotool key space; sleep 1.8; xdotool key space; sleep 1.8; xdotool key space; sleep 4;"
walk_in="$arrive $talk"

# Picks the cotton and, from its tip, swabs left across the grazed elbow; the shot is taken while it is still held.
swab_elbow() {
  echo "$(click 575 630) sleep 1; xdotool mousemove 944 335; sleep 0.1; xdotool mousedown 1; sleep 0.15;
    for i in \$(seq 1 26); do xdotool mousemove_relative -- -10 1; sleep 0.03; done; sleep 0.4;"
}
# The house call, played from outside by tools/house-call.py (it sees where the doctor, the car and the camera are
# from the game's --trace lines; it skips the opening scene and reads the conversation on): the walk to the car with
# the stick, the drive and the arrival at the patient's house (its own three shots), then the elbow mid-treatment.
# Asked for as "house-call".
house_call() {
  [ ${#wanted[@]} -eq 0 ] || [[ " ${wanted[*]} " == *" house-call "* ]] || return 0
  local data trace="Doctor,Car,Main Camera,Activities/Level8/HouseCall/CarDoor,Activities/Level8/HouseCall/FrontDoor"
  trace="$trace,Activities/Level8/UI/Toolbar/CottonButton,HUD/Story/Skip,HUD/Story/DialogueBox"
  data=$(store house-call 7)
  echo '{"width": 1280, "height": 720}' > "$data/window.json"
  CLINIC_ROUNDS_DATA=$data xvfb-run -a -s "-screen 0 1280x720x24" bash -c "
    dotnet run --no-build -c Release --project src/App -- --scene GamePlay --trace '$trace' > '$work/house-call.log' 2>&1 & pid=\$!
    sleep 4
    if python3 tools/house-call.py '$work/house-call.log' '$out'; then
      $(swab_elbow) xwd -root -silent | convert xwd:- -quality 80 '$out/level08-elbow.jpg'; echo '$out/level08-elbow.jpg'
    fi
    kill \$pid; sleep 1; kill -9 \$pid 2>/dev/null; true"
}

wanted=("$@")
shot main-menu MainMenu 0 "sleep 1"
shot level-list LevelSelect 2 "sleep 1"
shot doctor-choice CharacterSelect 0 "sleep 1"
shot settings MainMenu 0 "$(click 740 430)"
shot level-list-keys LevelSelect 4 "xdotool key Down; sleep 0.3; xdotool key Down; sleep 0.3; xdotool key Right; sleep 0.5;"
shot level-list-portrait LevelSelect 4 "sleep 1" 720x1280
# In a tall window the scene's Skip sits at the lower right of the upright story canvas (0.859 of it at 720x1100).
shot level07-portrait GamePlay 6 "$started sleep 2; $(click 631 1060) sleep 1.6; xdotool keydown shift keydown w; sleep 5; xdotool keyup w keyup shift; $talk sleep 1" 720x1100
shot level01-graze-spray GamePlay 0 "$walk_in $(hold 3 689 390)"
shot level02-xray GamePlay 1 "$walk_in $(hold 2 645 478)"
shot level03-haircut GamePlay 2 "$walk_in $(hold 2 640 235)"
shot level04-facial GamePlay 3 "$walk_in $(hold 2 640 319)"
shot level05-teeth GamePlay 4 "$walk_in $(click 575 630) xdotool mousemove 417 262; xdotool mousedown 1; for i in \$(seq 1 12); do xdotool mousemove 423 265; sleep 0.05; xdotool mousemove 411 259; sleep 0.05; done;"
shot level06-eye-test GamePlay 5 "$walk_in $(type_in 940 540 E) xdotool key Return; sleep 0.8; $(type_in 940 540 FP)"
shot level07-check-up GamePlay 6 "$walk_in $(type_in 1010 230 Sam) $(type_in 1010 310 9) $(type_in 1010 390 Sore) $(click 940 560) sleep 3;"
house_call
shot level09-shave GamePlay 8 "$walk_in $(hold 2 640 249)"
shot level10-final-exam GamePlay 9 "$walk_in $(type_in 940 480 spray)"
charts=""; for a in E FP TOZ LPED PECFD EDFCZP FELOPZD 2489; do charts="$charts $(type_in 940 540 $a) xdotool key Return; sleep 0.4;"; done
shot mission-complete GamePlay 5 "$walk_in $charts sleep 2.5; xdotool key space; sleep 2;"
shot walking-town TownWalk 0 "xdotool keydown w keydown shift; sleep 2.5;"
shot walk-in GamePlay 4 "$skip xdotool keydown w; sleep 3;"
# At the clinic door, turned to the street: a passer-by on the pavement turns its head to the doctor walking past.
shot passer-by-looks GamePlay 1 "$skip sleep 1; xdotool keydown d; sleep 1.5; xdotool keyup d; sleep 0.5; xdotool keydown s; sleep 0.3; xdotool keyup s; sleep 10.2;"
# In at the door and left to the reception counter: the receptionist gets up, waves and looks at the doctor.
shot reception-greeting GamePlay 1 "$skip xdotool keydown w; sleep 4.2; xdotool keyup w; xdotool keydown a; sleep 2.8; xdotool keyup a; xdotool keydown w; sleep 0.4; xdotool keyup w; sleep 1.8;"
# The story: a scripted scene with subtitles and bars, a conversation half typed, the close-up on the trouble, the fade
# into the treatment half-way, the patient's thanks, and the town's thanks after the last patient.
shot story-scene GamePlay 1 "$started sleep 2.8;"
shot story-talk GamePlay 0 "$arrive sleep 1.8; xdotool key space; sleep 0.45;"
shot story-close-up GamePlay 0 "$arrive sleep 1.5; xdotool key space; sleep 1.8; xdotool key space; sleep 1.8; xdotool key space; sleep 1.6;"
shot story-fade GamePlay 0 "$arrive sleep 1.5; xdotool key space; sleep 1.8; xdotool key space; sleep 1.8; xdotool key space; sleep 2.35;"
shot story-thanks GamePlay 5 "$walk_in $charts sleep 2.6;"
answers=""; for a in spray dirt xray bandage 8 2489 teeth clean form doctor; do answers="$answers xdotool type --delay 80 '$a'; xdotool key Return; sleep 0.5;"; done
shot story-the-end GamePlay 9 "$walk_in $(click 940 480) $answers sleep 2.6; xdotool key space; sleep 8.3;"
rm -rf "$work"
