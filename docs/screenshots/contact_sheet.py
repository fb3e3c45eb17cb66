#!/usr/bin/env python3
"""Every level's start screen and a moment of its first fight, in one picture.

Run from the repository root with a display (e.g. `Xvfb :99 -screen 0 1280x1280x24 &` and
DISPLAY=:99). For each level scene it opens the window on that level (--level), taps the start
button, taps the ground just short of the red group nearest the crowd, takes a screenshot every ten
frames and keeps the first one where a fight is on. Needs ImageMagick's `montage` for the sheet.
Writes docs/screenshots/sheet/LevelNN-start.png, LevelNN-fight.png and docs/screenshots/contact-sheet.png.
"""
import glob, json, math, os, re, subprocess, sys, tempfile

ROOT = os.getcwd()
OUT = os.path.join(ROOT, "docs", "screenshots", "sheet")
os.makedirs(OUT, exist_ok=True)

def load(path):
    text = open(path, encoding="utf-8").read()
    text = re.sub(r'("(?:\\.|[^"\\])*")|//[^\n]*', lambda m: m.group(1) or "", text)
    return json.loads(text)

def walk(objs, origin=(0.0, 0.0, 0.0)):
    for o in objs:
        p = o.get("position", [0, 0, 0])
        at = (origin[0] + p[0], origin[1] + p[1], origin[2] + p[2])
        yield o, at
        yield from walk(o.get("children", []), at)

def target(scene):
    player, enemies = (0.0, 0.0, 0.0), []
    for o, at in walk(load(scene)["objects"]):
        t = o.get("template", "")
        if t.endswith("PlayerCrowd"): player = at
        elif t.endswith("EnemyCrowd"): enemies.append(at)
    if not enemies: return (0.0, 0.0, 10.0)
    e = min(enemies, key=lambda e: math.dist(e, player))
    d = math.dist(e, player)
    k = max(0.0, (d - 1.5) / d) if d > 0 else 0.0
    return (player[0] + (e[0] - player[0]) * k, 0.0, player[2] + (e[2] - player[2]) * k)

def run(level):
    x, _, z = target(os.path.join(ROOT, "content", "Scenes", f"{level}.scene.json"))
    tmp = tempfile.mkdtemp(prefix="throng-sheet-")
    lines = [f"90 screenshot {OUT}/{level}-start.png", "100 tap 270 780", f"130 tap-world {x:.2f} 0 {z:.2f}"]
    frames = list(range(140, 541, 20))
    for f in frames:
        lines += [f"{f} report", f"{f} screenshot {tmp}/f{f}.png"]
    lines.append(f"{frames[-1] + 1} quit")
    script = os.path.join(tmp, "run.txt")
    open(script, "w").write("\n".join(lines) + "\n")
    out = subprocess.run(["dotnet", "run", "--no-build", "--project", "src/Throng.Desktop", "--", "--level", level,
                          "--script", script, "--save-dir", os.path.join(tmp, "data")], capture_output=True, text=True, timeout=300).stdout
    fight = None
    for line in out.splitlines():
        if not line.startswith("report: "): continue
        r = json.loads(line[len("report: "):])
        if any(c.get("inBattle") for c in r.get("crowds", [])):
            fight = r["frame"] + 20  # a moment into the fight
            break
    shot = f"{tmp}/f{fight}.png" if fight and os.path.exists(f"{tmp}/f{fight}.png") else f"{tmp}/f{frames[len(frames) // 3]}.png"
    if os.path.exists(shot): os.replace(shot, f"{OUT}/{level}-fight.png")
    print(f"{level}: fight at frame {fight}" if fight else f"{level}: no fight seen; a frame of the walk instead")

levels = sorted(os.path.basename(p)[:-len(".scene.json")] for p in glob.glob("content/Scenes/Level*.scene.json"))
if len(sys.argv) > 1: levels = [l for l in levels if l in sys.argv[1:]]
subprocess.run(["dotnet", "build", "src/Throng.Desktop", "-v", "q"], check=True, capture_output=True)
for level in levels: run(level)
tiles = []
for level in sorted(os.path.basename(p)[:-len("-start.png")] for p in glob.glob(f"{OUT}/Level*-start.png")):
    tiles += [f"{OUT}/{level}-start.png", f"{OUT}/{level}-fight.png"]
subprocess.run(["montage", *tiles, "-tile", "10x", "-geometry", "216x384+3+3", "-background", "#202020",
                os.path.join(ROOT, "docs", "screenshots", "contact-sheet.png")], check=True)
