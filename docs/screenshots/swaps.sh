#!/usr/bin/env bash
# Every frame of a NEXT LEVEL and of a RETRY, in the window under a virtual screen, as two contact
# sheets: docs/screenshots/swaps/next-level.png and retry.png (each tile is one frame, numbered).
# Run from the repository root; needs xvfb-run and ImageMagick's montage.
set -euo pipefail
out=docs/screenshots/swaps
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out" "$tmp/shots"
{
  # Level 1: start, win (Left Shift with C sets the result, with V raises the won notice), NEXT LEVEL at 250.
  echo "150 tap 270 780"; echo "170 hold LeftShift"; echo "171 press C"; echo "173 press V"; echo "175 release LeftShift"
  echo "250 tap 270 780"
  # Level 2: start, lose (F and D), RETRY at 440.
  echo "340 tap 270 780"; echo "360 hold LeftShift"; echo "361 press F"; echo "363 press D"; echo "365 release LeftShift"
  echo "440 tap 270 780"
  for f in $(seq 248 295) $(seq 438 485); do echo "$f screenshot $tmp/shots/f$f.png"; done
  echo "490 quit"
} > "$tmp/run.txt"
dotnet build src/Throng.Desktop -c Release -v q > /dev/null
xvfb-run -a -s "-screen 0 1280x1280x24" dotnet run -c Release --no-build --project src/Throng.Desktop -- \
  --script "$tmp/run.txt" --save-dir "$tmp/data" > "$tmp/run.log" 2>&1
sheet() {
  local name=$1 from=$2 to=$3 files=()
  for f in $(seq "$from" "$to"); do files+=("$tmp/shots/f$f.png"); done
  montage -font DejaVu-Sans -pointsize 11 -fill white -background '#202020' -label '%t' "${files[@]}" \
    -tile 12x -geometry 90x160+2+2 "$tmp/$name.png"
  # 8-bit, a palette of 256 colours: a few hundred KB instead of megabytes.
  convert "$tmp/$name.png" -alpha off -strip +dither -colors 256 "PNG8:$out/$name.png"
}
sheet next-level 248 295
sheet retry 438 485
# One frame at full size from the middle of each swap, behind the curtain.
convert "$tmp/shots/f257.png" -alpha off -strip +dither -colors 256 "PNG8:$out/next-level-curtain.png"
echo "wrote $out"
