#!/usr/bin/env python3
"""Every level's start screen and a moment of its first fight, in one picture.

Run from the repository root with a display (e.g. `Xvfb :99 -screen 0 1280x1280x24 &` and
DISPLAY=:99). For each level it starts the window from a save that points at the level and lets the
player bot play it (--autoplay --levels 1), takes a screenshot every ten frames (every twenty
later), and keeps the last one of the start screen before the bot starts the level and the first one
where a fight is on. Needs ImageMagick's `montage` for the sheet.
Writes docs/screenshots/sheet/LevelNN-start.png, LevelNN-fight.png and docs/screenshots/contact-sheet.png.
"""
import glob, json, os, re, subprocess, sys, tempfile

ROOT = os.getcwd()
OUT = os.path.join(ROOT, "docs", "screenshots", "sheet")
os.makedirs(OUT, exist_ok=True)

def load(path):
    text = open(path, encoding="utf-8").read()
    text = re.sub(r'("(?:\\.|[^"\\])*")|//[^\n]*', lambda m: m.group(1) or "", text)
    return json.loads(text)

def run(level, index, environments):
    tmp = tempfile.mkdtemp(prefix="throng-sheet-")
    os.makedirs(os.path.join(tmp, "data"))
    with open(os.path.join(tmp, "data", "save.json"), "w") as f:
        json.dump({"Progress": {"_levelCount": index + 1, "_levelSceneIndex": index, "_enviSceneIndex": index % environments,
                                "_winStreak": 0, "_failStreak": 0}}, f)
    lines = []
    frames = list(range(30, 300, 10)) + list(range(300, 1101, 20))
    for f in frames:
        lines += [f"{f} report", f"{f} screenshot {tmp}/f{f}.png"]
    lines.append(f"{frames[-1] + 1} quit")
    script = os.path.join(tmp, "run.txt")
    open(script, "w").write("\n".join(lines) + "\n")
    out = subprocess.run(["dotnet", "run", "--no-build", "--project", "src/Throng.Desktop", "--", "--autoplay", "--levels", "1",
                          "--script", script, "--save-dir", os.path.join(tmp, "data")], capture_output=True, text=True, timeout=300).stdout
    fight = start = None
    for line in out.splitlines():
        if not line.startswith("report: "): continue
        r = json.loads(line[len("report: "):])
        crowds = r.get("crowds", [])
        # The start screen: the last picture of the level shown before the bot taps the start button.
        if r.get("progress") not in ("Started", "Completed", "Failed") and crowds: start = r["frame"]
        if fight is None and any(c.get("inBattle") for c in crowds):
            fight = next((f for f in frames if f > r["frame"]), r["frame"])  # a moment into the fight
    if start and os.path.exists(f"{tmp}/f{start}.png"): os.replace(f"{tmp}/f{start}.png", f"{OUT}/{level}-start.png")
    shot = f"{tmp}/f{fight}.png" if fight and os.path.exists(f"{tmp}/f{fight}.png") else f"{tmp}/f{frames[len(frames) // 3]}.png"
    if os.path.exists(shot): os.replace(shot, f"{OUT}/{level}-fight.png")
    print(f"{level}: fight at frame {fight}" if fight else f"{level}: no fight seen; a frame of the walk instead")

settings = load(os.path.join(ROOT, "content", "Settings", "LevelSettings.asset.json"))
levels = settings["levels"]
subprocess.run(["dotnet", "build", "src/Throng.Desktop", "-v", "q"], check=True, capture_output=True)
for index, level in enumerate(levels):
    if len(sys.argv) > 1 and level not in sys.argv[1:]: continue
    run(level, index, len(settings["environments"]))
tiles = []
for level in sorted(os.path.basename(p)[:-len("-start.png")] for p in glob.glob(f"{OUT}/Level*-start.png")):
    tiles += [f"{OUT}/{level}-start.png", f"{OUT}/{level}-fight.png"]
subprocess.run(["montage", *tiles, "-tile", "10x", "-geometry", "180x320+3+3", "-background", "#202020", "-depth", "8",
                os.path.join(ROOT, "docs", "screenshots", "contact-sheet.png")], check=True)
