#!/bin/bash
# Screenshots of every screen family, for looking the game over by eye (nothing is compared):
#   tests/screens/tour.sh OUT_DIR [SIZES] [LANGUAGES] [TEXT_SIZES]
# e.g. tests/screens/tour.sh /tmp/tour "540x960 1200x700 360x640" "1 2 3" "1 3"
# Languages: 1 English, 2 Chinese, 3 Japanese. Needs xvfb-run; builds the game in Release first.
# The play scenes (levels, pause, end panels, the ad card) are taken in English at text size 1 only:
# their texts do not change with the language.
set -euo pipefail
out=${1:?usage: tour.sh OUT_DIR [SIZES] [LANGUAGES] [TEXT_SIZES]}
sizes=${2:-540x960 1200x700 360x640}
languages=${3:-1 2 3}
textsizes=${4:-1 3}
root=$(cd "$(dirname "$0")/../.." && pwd)
dotnet build -c Release "$root/src/Tavizo.Desktop" -v q -nologo >/dev/null
game=$(ls "$root"/src/Tavizo.Desktop/bin/Release/*/Tavizo.Desktop | head -1)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
export TAVIZO_UNPACED=1

# A data folder per language and text size (the language chosen in the menu, kept in the save file),
# one with an account (signed up against the embedded backend) and one with a damaged save file.
for l in $languages; do for t in $textsizes; do
  d=$work/base-$l-$t; mkdir -p "$d"; echo "{\"TextSize\": $t}" > "$d/Tavizo.prefs.json"
  printf '620 press OpenLanguageMenu\n650 press LanguageSwitch(%s)\n670 press MenuLocalization(true)\n' "$l" > "$d.txt"
  "$game" --headless --data-dir "$d" --seed 1 --frames 760 --script "$d.txt" >/dev/null 2>&1
  cp -r "$d" "$d-account"
  printf '%s\n' "620 press ProfileBoxOpen" "640 press OpenRegMenu" "650 type allRegFields[2] Priya Raman" \
    "655 type allRegFields[3] tour$l$t@example.com" "660 type allRegFields[4] Secret123" \
    "665 type allRegFields[5] Secret123" "670 press SignUpNewPlayer" > "$d-account.txt"
  "$game" --headless --data-dir "$d-account" --seed 1 --frames 1000 --script "$d-account.txt" >/dev/null 2>&1
  cp -r "$d" "$d-damaged"; head -c 300 /dev/urandom > "$d-damaged/Zabo.vsv"
done; done

# name | data folder | frames | script (\n between lines) | options
menus=(
  "boot||200||" "menu||700||" "gear||700|620 press ToggleMenu|" "statistics||700|620 press OpenStatistics|"
  "controls||700|620 press OpenControls|" "account||700|620 press ProfileBoxOpen|"
  "signin||720|620 press ProfileBoxOpen\n650 press OpenSignInMenu|"
  "signup||720|620 press ProfileBoxOpen\n650 press OpenRegMenu\n660 type allRegFields[2] Priya|"
  "error||780|620 press ProfileBoxOpen\n650 press OpenRegMenu\n660 type allRegFields[2] abc\n670 press SignUpNewPlayer|"
  "share||700|620 press OpenShareBox|" "profile|-account|700|620 press ProfileBoxOpen|"
  "avatars|-account|740|620 press ProfileBoxOpen\n650 press openAvatars|"
  "delete|-account|740|620 press ProfileBoxOpen\n650 press deleteAccount|"
  "leaderboard|-account|760|620 press LeaderboardOpen(Survival)|" "map||800|620 press normalPlay|"
  "damaged|-damaged|700||"
)
plays=(
  "level1|400||--level 1" "rain|400||--level 7" "snow|400||--level 13" "thunder|2430||--level 11"
  "level26|1250||--level 26" "pause|150|100 key P|--level 3" "won|3900||--level 1" "lost|2400||--level 2"
  "survival-end|6000||--level 27" "ad-card|5100|5000 press WatchSurvivalAd|--level 27"
)

shot() { # name size data frames script options...
  local name=$1 size=$2 data=$3 frames=$4 script=$5; shift 5
  local run; run=$(mktemp -d "$work/run.XXXX"); cp -r "$data/." "$run/"
  printf '%b\n' "$script" > "$run.txt"
  xvfb-run -a -s "-screen 0 1920x1080x24" "$game" --data-dir "$run" --seed 1 --window "$size" --frames "$frames" \
    --script "$run.txt" --screenshot "$out/$name.png" "$@" > "$out/$name.log" 2>&1 || echo "$name: failed, see $out/$name.log"
  rm -rf "$run" "$run.txt"
}

for size in $sizes; do
  for l in $languages; do for t in $textsizes; do for m in "${menus[@]}"; do
    IFS='|' read -r name data frames script options <<< "$m"
    # shellcheck disable=SC2086
    shot "$name-$size-L$l-T$t" "$size" "$work/base-$l-$t$data" "$frames" "$script" $options
  done; done; done
  first=$(echo $languages | cut -d' ' -f1); small=$(echo $textsizes | cut -d' ' -f1)
  for p in "${plays[@]}"; do
    IFS='|' read -r name frames script options <<< "$p"
    # shellcheck disable=SC2086
    shot "$name-$size" "$size" "$work/base-$first-$small" "$frames" "$script" $options
  done
done
echo "screenshots in $out"
