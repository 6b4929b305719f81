#!/usr/bin/env bash
# Makes the README's pictures with the game itself: it plays docs/win-level-one.input in the real window
# under a virtual X server, on a fresh save, and keeps the last frame of each run.
#   docs/images/workshop.png  the workshop, the drill just placed under the engine
#   docs/images/race.png      the race, both machines digging down through the field
#   docs/images/editor.png    the level editor on a copy of Level_1, as docs/edit-example.input leaves it before saving
# Needs xvfb-run (package xvfb). Run it from anywhere: bash docs/screenshots.sh
set -euo pipefail
cd "$(dirname "$0")/.."

command -v xvfb-run >/dev/null || { echo "screenshots: xvfb-run is missing (install the xvfb package)" >&2; exit 1; }
dotnet build src/app -v quiet -nologo >/dev/null

shot() { # name, game seconds into the script
  local data
  data=$(mktemp -d)
  xvfb-run -a -s "-screen 0 1080x1920x24" dotnet run --no-build --project src/app -- \
    --seconds "$2" --input docs/win-level-one.input --seed 1 --data-dir "$data" \
    --screenshot "docs/images/$1.png" >/dev/null 2>&1
  rm -rf "$data"
  echo "docs/images/$1.png"
}

mkdir -p docs/images
shot workshop 2.9
shot race 9

# The editor works on a copy: the example saves the level it edits.
levels=$(mktemp -d)/levels && mkdir "$levels"
cp content/levels/*.toml "$levels"
data=$(mktemp -d)
xvfb-run -a -s "-screen 0 1080x1920x24" dotnet run --no-build --project src/app -- \
  --edit "$levels/Level_1.toml" --seconds 5.5 --input docs/edit-example.input --seed 1 --data-dir "$data" \
  --screenshot docs/images/editor.png >/dev/null 2>&1
rm -rf "$(dirname "$levels")" "$data"
echo docs/images/editor.png
