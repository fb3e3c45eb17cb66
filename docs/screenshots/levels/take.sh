#!/bin/sh
# Screenshots of the shipped levels, played by the bot in the window under a virtual screen.
# Run from the repository root:
#   Xvfb :99 -screen 0 1024x1024x24 &
#   DISPLAY=:99 sh docs/screenshots/levels/take.sh OUT_FOLDER [LEVEL...]
# Each level starts from a save that points at it; the bot plays it while a picture is taken every
# 25 frames, as OUT_FOLDER/levelNN-fFRAME.png. The pictures in this folder were picked from those.
set -e
out=${1:?give a folder for the pictures}
shift
levels=${*:-"1 2 3 4 5 6 7 8 9 10 11 12 13 14 15"}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
envs=$(sed -n 's/.*"environments": *\[\(.*\)\].*/\1/p' content/Settings/LevelSettings.asset.json | tr ',' '\n' | grep -c Environment)
dotnet build src/Throng.Desktop -v quiet -nologo >/dev/null
for n in $levels; do
  name=$(printf 'level%02d' "$n")
  mkdir -p "$work/$name"
  # The level and environment lists step together: level n plays level scene n with environment (n - 1) mod their count.
  printf '{"Progress":{"_levelCount":%d,"_levelSceneIndex":%d,"_enviSceneIndex":%d,"_winStreak":0,"_failStreak":0}}' \
    "$n" $((n - 1)) $(((n - 1) % envs)) > "$work/$name/save.json"
  f=100
  : > "$work/$name.txt"
  while [ $f -le 2000 ]; do
    echo "$f screenshot $out/$name-f$f.png" >> "$work/$name.txt"
    f=$((f + 25))
  done
  dotnet run --project src/Throng.Desktop --no-build -- --autoplay --levels 1 --save-dir "$work/$name" --script "$work/$name.txt" \
    | grep -E '^autoplay: level [0-9]+ (won|lost)' || true
done
