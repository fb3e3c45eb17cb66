#!/usr/bin/env bash
# Publishes the Windows build and plays it under Wine on a virtual screen, as a Windows player would:
# the version, a headless level, the window with a screenshot, quick real clicks on TAP TO START and
# RESUME, no console window when started with `wine start`, the message and exit code 3 without
# OpenGL 3.3, a bad option's exit code, and UTF-8 output with accents in a path. Prints one line per
# check and exits 1 if any failed. Needs wine (Debian: wine, wine64), Xvfb and xdotool; not run by CI.
#
#   scripts/windows-smoke.sh [WORK_DIR]      (default: a new folder under /tmp, kept for a look after)
set -uo pipefail
cd "$(dirname "$0")/.."

work="${1:-$(mktemp -d /tmp/throng-windows-smoke.XXXXXX)}"
mkdir -p "$work"
publish="$work/publish"
export WINEPREFIX="${WINEPREFIX:-$work/wineprefix}" WINEDEBUG="${WINEDEBUG:--all}"
failed=0
report() { # NAME OK DETAIL
    if [ "$2" = 0 ]; then echo "PASS  $1${3:+ - $3}"; else echo "FAIL  $1${3:+ - $3}"; failed=1; fi
}
for tool in wine Xvfb xdotool winepath; do
    command -v "$tool" >/dev/null || { echo "windows-smoke: $tool is not installed"; exit 2; }
done

echo "windows-smoke: publishing win-x64 into $publish"
dotnet publish src/Throng.Desktop -c Release -r win-x64 -o "$publish" -nologo -v quiet >"$work/publish.log" 2>&1
report "publish win-x64" $? "$(du -sh "$publish" | cut -f1), $(ls "$publish" | wc -l) files"
exe="$publish/Throng.Desktop.exe"
leftovers="$(cd "$publish" && ls | grep -Ei '\.pdb$|^createdump' | tr '\n' ' ')"
[ -z "$leftovers" ]; report "no .pdb or createdump in the folder" $? "$leftovers"
grep -q '"System.Runtime.EnableWriteXorExecute": false' "$publish/Throng.Desktop.runtimeconfig.json"
report "runtime configuration carries the Wine-safe code mapping" $?

# A virtual screen of its own, on the first free display number from 90.
display_number=90
while [ -e "/tmp/.X11-unix/X$display_number" ] || [ -e "/tmp/.X$display_number-lock" ]; do display_number=$((display_number + 1)); done
Xvfb ":$display_number" -screen 0 1280x1280x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X$display_number" ] && break; sleep 0.2; done
export DISPLAY=":$display_number"
cleanup() { wineserver -k 2>/dev/null; kill "$xvfb_pid" 2>/dev/null; }
trap cleanup EXIT
# A crash shows as an exit code here, not as a dialog waiting for a click.
# (Without asking to install Wine's own .NET and browser: the program brings its runtime.)
WINEDLLOVERRIDES="mscoree,mshtml=" timeout 300 wineboot -i >/dev/null 2>&1
timeout 60 wine reg add 'HKCU\Software\Wine\WineDbg' /v ShowCrashDialog /t REG_DWORD /d 0 /f >/dev/null 2>&1
wine_binary="$(command -v wine)"
wine() { timeout 300 "$wine_binary" "$@"; }

win() { winepath -w "$1" 2>/dev/null; }

out="$(wine "$exe" --version 2>&1)"; code=$?
[ $code = 0 ] && [[ "$out" == *"Throng 1.0.0"* ]]; report "--version" $? "exit $code, '$(echo "$out" | tail -1)'"

out="$(wine "$exe" --no-such-option 2>&1)"; code=$?
[ $code = 2 ]; report "a bad option exits 2" $? "exit $code"

out="$(wine "$exe" --check-content 2>&1)"; code=$?
[ $code = 0 ] && [[ "$out" == *"content: no errors"* ]]; report "--check-content of the shipped content" $? "exit $code"

data="$work/Données du joueur"
mkdir -p "$data"
wine "$exe" --headless --autoplay --levels 2 --save-dir "$(win "$data")" >"$work/headless.txt" 2>&1; code=$?
[ $code = 0 ] && grep -q "autoplay: 2 levels played, 2 won" "$work/headless.txt"
report "headless autoplay of two levels" $? "exit $code, $(grep -m1 'autoplay: level 1 won' "$work/headless.txt" | tr -d '\r')"
grep -q "Données du joueur" "$work/headless.txt"; report "output to a file in UTF-8 (accents kept)" $?

shot="$work/window.png"
wine "$exe" --frames 150 --screenshot "$(win "$shot")" --save-dir "$(win "$work/window-data")" >"$work/window.txt" 2>&1; code=$?
[ $code = 0 ] && [ -s "$shot" ]; report "the window with a screenshot" $? "exit $code, $shot"

# The game started as from the desktop, then quick real clicks (press and release together).
clicks="$work/clicks-data"; mkdir -p "$clicks"; log="$clicks/throng.log"
wine start /unix "$exe" --save-dir "$(win "$clicks")" >/dev/null 2>&1
wait_for() { for _ in $(seq 1 "$2"); do grep -q "$1" "$log" 2>/dev/null && return 0; sleep 0.5; done; return 1; }
wait_for "SceneLoaded" 120; report "started with wine start, start screen shown" $?
window="$(xdotool search --sync --onlyvisible --name '^Throng$' 2>/dev/null | head -1)"
sleep 2
names="$(for w in $(xdotool search --onlyvisible --name '.' 2>/dev/null); do xdotool getwindowname "$w"; done | sort -u | tr '\n' '|')"
[ "$names" = "Throng|" ]; report "no console window beside the game" $? "visible windows: $names"
quick_click() { xdotool mousemove --window "$window" "$1" "$2"; sleep 0.3; xdotool click 1; }
grep -q "every press is read from the window's messages" "$log"; report "presses read from the window's messages" $?
quick_click 270 780; wait_for "\[ProgressionEvents\] Started" 20; report "a quick click on TAP TO START starts the level" $?
sleep 1; xdotool key --window "$window" Escape 2>/dev/null; wait_for "Paused" 20; report "Escape pauses" $?
quick_click 270 390; wait_for "Resumed" 20; report "a quick click on RESUME resumes" $?
# More rounds: every quick click must count, not most.
rounds=10
for round in $(seq 2 $((rounds + 1))); do
    xdotool key --window "$window" Escape 2>/dev/null
    for _ in $(seq 1 20); do [ "$(grep -c 'info: Paused' "$log")" -ge "$round" ] && break; sleep 0.25; done
    quick_click 270 390
    for _ in $(seq 1 20); do [ "$(grep -c 'info: Resumed' "$log")" -ge "$round" ] && break; sleep 0.25; done
done
resumed="$(grep -c 'info: Resumed' "$log")"
[ "$resumed" = $((rounds + 1)) ]; report "every quick click on RESUME counts" $? "$resumed of $((rounds + 1)) resumed"
# As the close button does: the window is asked to close (no window manager runs here to draw one).
wine taskkill /im Throng.Desktop.exe >/dev/null 2>&1
for _ in $(seq 1 40); do xdotool search --onlyvisible --name '^Throng$' >/dev/null 2>&1 || break; sleep 0.5; done
! xdotool search --onlyvisible --name '^Throng$' >/dev/null 2>&1 && grep -q "Resumed" "$log"
report "closing the window ends the game" $?

out="$(MESA_GL_VERSION_OVERRIDE=2.1 wine "$exe" --frames 30 --save-dir "$(win "$work/gl21-data")" 2>&1)"; code=$?
[ $code = 3 ] && [[ "$out" == *"needs OpenGL 3.3, and this system offers OpenGL 2.1"* ]] && grep -q "needs OpenGL 3.3" "$work/gl21-data/throng.log"
report "without OpenGL 3.3: the message, the log and exit 3" $? "exit $code, $(echo "$out" | grep -m1 -o 'No window: [^;]*')"

echo "windows-smoke: $( [ $failed = 0 ] && echo 'all checks passed' || echo 'some checks FAILED'); files in $work"
exit $failed
