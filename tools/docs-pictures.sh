#!/usr/bin/env bash
# Regenerates every picture in docs/ from the game itself (screenshot mode), so the README shows the
# game as it plays now. Needs a display or xvfb-run; builds the game once, then takes the pictures.
#   tools/docs-pictures.sh [OUT_DIR]        (default: docs/)
# docs/balance.png is the balance report's plot: `dotnet run -c Release --project tools/BalanceReport`.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs}"
mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet build src/Lanekeep -c Release -nologo -v quiet >/dev/null
game=(dotnet src/Lanekeep/bin/Release/net10.0/Lanekeep.dll)
run=("${game[@]}")
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x720x24 -noreset" "${game[@]}"); fi

# Stored keys of a player past the tutorial who has won the first levels, and of each tutorial stage.
cat >"$work/veteran.json" <<'EOF'
{"Level complete-1": 7, "Level complete1": 1, "Level complete2": 1, "Level complete3": 1, "SaveAllDiamond": 240,
 "SavedLevelHumanOne": 2, "SavedLevelHumanTwo": 1, "SavedLevelHumanThree": 1, "SavedLevelHumanFour": 1,
 "Slot1": 1, "Slot2": 2, "Slot3": 3, "Slot4": 4}
EOF
for stage in 0 1 2 3 4; do echo "{\"Level complete-1\": $stage, \"SaveAllDiamond\": 465}" >"$work/stage$stage.json"; done
cat >"$work/records.json" <<'EOF'
{"format": 1, "bestSeconds": {"1": 74.5, "2": 102.25, "3": 131.8},
 "seen": ["HumanOne", "HumanTwo", "HumanThree", "HumanFour", "EvilGrunt", "EvilArcher", "EvilKnight", "EvilShaman", "EvilWarband"]}
EOF
cat >"$work/comfort.json" <<'EOF'
{"colourBlindPalette": true, "uiScale": 130, "keys": {"UnitCard1": "A", "UnitCard2": "S", "UnitCard3": "D", "UnitCard4": "F"}}
EOF

shot() { # NAME ARGS...: one picture
    local name="$1"; shift
    "${run[@]}" screenshot "$@" --out "$out/$name.png" >/dev/null
    echo "docs/$name.png"
}

shot mainmenu --scene MainMenu --prefs "$work/veteran.json" --frames 90
shot changelevel --scene ChangeLevel --prefs "$work/veteran.json" --frames 90
shot level-map-best --scene ChangeLevel --prefs "$work/veteran.json" --records "$work/records.json" --frames 90
shot playercards --scene PlayerCards --prefs "$work/veteran.json" --frames 90
shot shop --scene ShopDemo --frames 200
shot unit-guide --scene UnitGuide --records "$work/records.json" --frames 60
shot comfort --scene MainMenu --prefs "$work/veteran.json" --tap Settings,Comfort --frames 80
shot keys --scene MainMenu --prefs "$work/veteran.json" --tap Settings,Keys --frames 80
shot battle --scene SandboxDemo --frames 1500
shot gallery --scene Gallery --frames 60

# Battles as they are played: the auto-player's, recorded and shown again.
"${game[@]}" sim --level 3 --seed 2 --record "$work/level3.lkreplay" >/dev/null
shot battle-hud --replay "$work/level3.lkreplay" --tap SpeedButton,SpeedButton --frames 900
shot comfort-battle --replay "$work/level3.lkreplay" --settings "$work/comfort.json" --frames 1800
shot pause --replay "$work/level3.lkreplay" --tap PauseButton --frames 200
# With a controller: the badges name its buttons, the focus ring on a menu's panel.
shot pad-battle --replay "$work/level3.lkreplay" --pad DpadDown --frames 900
shot pad-menu --scene MainMenu --prefs "$work/veteran.json" --tap Settings --pad DpadDown,DpadDown --frames 110

# The battle report as play shows it: a won battle, recorded and shown to its end.
"${game[@]}" sim --level 1 --seed 1 --record "$work/won.lkreplay" >"$work/won.json"
# As a player past the tutorial fights it (the reward note shows from the shop lesson on): the stage goes
# into the replay's stored keys, and its checksum is made again.
python3 - "$work/won.lkreplay" <<'EOF'
import hashlib, json, sys
path = sys.argv[1]
head, body = open(path, encoding="utf-8").read().split("\n", 2)[:2]
start = json.loads(body)
start["ints"]["Level complete-1"] = 7
body = json.dumps(start, separators=(",", ":"))
magic = head.split(" sha256=")[0]
open(path, "w", encoding="utf-8").write(f"{magic} sha256={hashlib.sha256(body.encode()).hexdigest()}\n{body}\n")
EOF
seconds=$(sed -n 's/.*"seconds":\([0-9.]*\).*/\1/p' "$work/won.json" | head -1)
frames=$(awk -v s="${seconds:-200}" 'BEGIN { printf "%d", s * 60 + 180 }')
shot battle-report --replay "$work/won.lkreplay" --frames "$frames"

# The tutorial's lessons, one per screen, as a new player meets them.
shot tutorial-battle --scene Training --prefs "$work/stage0.json" --frames 150
shot tutorial-menu --scene MainMenu --prefs "$work/stage1.json" --frames 90
shot tutorial-shop --scene Shop --prefs "$work/stage2.json" --frames 90
shot tutorial-cards --scene PlayerCards --prefs "$work/stage3.json" --frames 90
shot tutorial-map --scene ChangeLevel --prefs "$work/stage4.json" --frames 90
