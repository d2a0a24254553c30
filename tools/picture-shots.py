#!/usr/bin/env python3
"""Play every picture scene in the real game window and photograph it.

For each picture scene (all of content/scenes/scenes.json, or the names given on the command
line) this starts the built game in a 1280x720 window on the current X display:

1. a short layout run that only writes the objects report (every object's tap point in window
   pixels), ended with the quit file;
2. a play run driven with real clicks (xdotool): a screenshot of the browse state, a tap on the
   picture, then for each region Parte1..ParteN a tap on the swatch of its colour number (the
   text of the label Imagen/Numeros/NK in the picture scene) and a tap on the region. Screenshots
   after half of the regions and 1.5 s after the last one (confetti and backdrop), then quit;
3. only if some region did not take its colour (its tap point is covered by a later region): a
   second play run that taps every region on its number label, where a child taps; its half and
   finished shots replace the first run's.

The three shots become one montage per picture (half size, side by side) and all montages one
overview, in the output folder. A picture finished when, after the last tap, the objects report
of the play run shows Imagen/Silueta inactive; a region took its colour when its tint in that
report equals its swatch's colour. The exit status is 1 if a picture could not be finished.

Usage (from the repository root, after `dotnet build src/Desktop`, with DISPLAY set):
    python3 tools/picture-shots.py [--out DIR] [--keep] [SCENE ...]
"""

import argparse
import json
import math
import os
import shutil
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join("src", "Desktop", "bin", "Debug", "net10.0", "Tapaleta.dll")
SWATCHES = ["Uno", "Dos", "Tres", "Cuatro", "Cinco", "Seis", "Siete"]
WINDOW = "1280x720"


def read_jsonc(path):
    """Our scene files start with // comment lines; drop whole-line comments before parsing."""
    with open(path, encoding="utf-8") as f:
        lines = [ln for ln in f if not ln.lstrip().startswith("//")]
    return json.loads("".join(lines))


def picture_scenes():
    data = read_jsonc(os.path.join(ROOT, "content", "scenes", "scenes.json"))
    return [(s["name"], s["file"]) for s in data["scenes"] if s["file"].startswith("scenes/pictures/")]


def number_labels(scene_file):
    """Region index K -> (colour number, label position in world units), from the labels
    Imagen/Numeros/NK of the picture scene (the scene tool puts each label at the deepest point of
    the region's visible part, where a child taps)."""
    data = read_jsonc(os.path.join(ROOT, "content", scene_file))
    labels = {}
    for merge in data.get("merge", []):
        if merge.get("into") != "Imagen/Numeros":
            continue
        for obj in merge["objects"]:
            name = obj["name"]
            text = next(c["text"] for c in obj["components"] if c["type"] == "TextRenderer")
            labels[int(name[1:])] = (int(text), tuple(obj.get("position", (0, 0))))
    return labels


def world_to_window(p, width, height):
    """World units (10 high, y up, origin in the middle) to window pixels (16:9 window)."""
    s = height / 10.0
    return (round(width / 2 + p[0] * s), round(height / 2 - p[1] * s))


def run(cmd, **kw):
    return subprocess.run(cmd, check=True, stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True, **kw)


class Game:
    """One run of the game with a quit file and an objects report."""

    def __init__(self, scene, work, tag):
        self.quit = os.path.join(work, f"{tag}.quit")
        self.report = os.path.join(work, f"{tag}.objects.json")
        self.log = open(os.path.join(work, f"{tag}.log"), "w")
        for p in (self.quit, self.report):
            if os.path.exists(p):
                os.remove(p)
        self.proc = subprocess.Popen(
            ["dotnet", GAME, "--content", "content", "--scene", scene, "--window", WINDOW,
             "--quit-file", self.quit, "--objects", self.report],
            cwd=ROOT, stdout=self.log, stderr=subprocess.STDOUT)
        self.wid = None

    def wait_window(self, timeout=30.0):
        end = time.time() + timeout
        while time.time() < end:
            if self.proc.poll() is not None:
                raise RuntimeError(f"game exited early (rc {self.proc.returncode}), see {self.log.name}")
            r = subprocess.run(["xdotool", "search", "--pid", str(self.proc.pid), "--name", "^Tapaleta$"],
                               stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
            ids = r.stdout.split()
            if ids:
                self.wid = ids[-1]
                return self.wid
            time.sleep(0.2)
        raise RuntimeError("no game window appeared")

    def click(self, x, y):
        run(["xdotool", "mousemove", "--window", self.wid, str(int(x)), str(int(y)),
             "mousedown", "1", "sleep", "0.08", "mouseup", "1"])
        time.sleep(0.15)

    def shot(self, path):
        run(["import", "-window", self.wid, path])

    def finish(self, timeout=20.0):
        """Touch the quit file, wait for the exit and return the objects report by path."""
        open(self.quit, "w").close()
        try:
            self.proc.wait(timeout=timeout)
        except subprocess.TimeoutExpired:
            self.proc.kill()
            self.proc.wait()
            raise RuntimeError("game did not quit")
        self.log.close()
        report = json.load(open(self.report, encoding="utf-8"))
        return {o["path"]: o for o in report["objects"]}

    def kill(self):
        if self.proc.poll() is None:
            self.proc.kill()
            self.proc.wait()


def play(scene, layout, regions, labels, work, tag, at_number=()):
    """One play run: browse shot, tap the picture, colour every region (the swatch of its number,
    then its tap point, or its number label for the regions in at_number), a shot at half and
    1.5 s after the last tap. Returns the final objects report and the three shot paths."""
    shots = [os.path.join(work, f"{scene}-{tag}-{n}.png") for n in ("browse", "half", "finished")]
    width, height = layout["_size"]
    g = Game(scene, work, f"{scene}-{tag}")
    try:
        g.wait_window()
        time.sleep(2.0)
        g.shot(shots[0])
        g.click(*layout["Navegacion"]["tap"])
        time.sleep(1.0)
        half = math.ceil(len(regions) / 2)
        for i, (k, region) in enumerate(regions, 1):
            number, position = labels[k]
            g.click(*layout["Paleta/" + SWATCHES[number - 1]]["tap"])
            g.click(*(world_to_window(position, width, height) if k in at_number else region["tap"]))
            if i == half:
                time.sleep(0.5)
                g.shot(shots[1])
        time.sleep(1.5)
        g.shot(shots[2])
        final = g.finish()
    finally:
        g.kill()
    return final, shots


def uncoloured(final, regions, labels):
    """The regions whose tint is not their swatch's colour."""
    bad = []
    for k, _ in regions:
        want = final["Paleta/" + SWATCHES[labels[k][0] - 1]].get("color", "").lower()
        got = final[f"Imagen/Regiones/Parte{k}"].get("color", "").lower()
        if got != want:
            bad.append(k)
    return bad


def shoot(scene, scene_file, out, work):
    labels = number_labels(scene_file)

    # 1. Layout run: just the objects report.
    g = Game(scene, work, f"{scene}-layout")
    try:
        g.wait_window()
        time.sleep(1.0)
        layout = g.finish()
    finally:
        g.kill()
    report = json.load(open(g.report, encoding="utf-8"))
    layout["_size"] = (report["windowWidth"], report["windowHeight"])

    regions = sorted((int(p.rsplit("Parte", 1)[1]), o) for p, o in layout.items()
                     if p.startswith("Imagen/Regiones/Parte"))
    missing = [k for k, _ in regions if k not in labels]
    if missing:
        raise RuntimeError(f"no number label for regions {missing}")

    # 2. Play run with real clicks on each region's tap point.
    final, shots = play(scene, layout, regions, labels, work, "play")
    finished = not final["Imagen/Silueta"]["active"]
    missed = uncoloured(final, regions, labels)

    # 3. If some tap points were covered (by a later region), play again tapping every region on
    #    its number label instead, as a child would, to see the finished picture.
    retry = None
    if missed or not finished:
        final2, shots2 = play(scene, layout, regions, labels, work, "retry", at_number={k for k, _ in regions})
        retry = (not final2["Imagen/Silueta"]["active"], uncoloured(final2, regions, labels))
        shots = [shots[0], shots2[1], shots2[2]]

    montage = os.path.join(out, f"{scene.lower()}.png")
    run(["convert", *shots, "-resize", "50%", "+append", "+repage", montage])
    done = retry[0] if retry is not None else finished
    caption = f"{scene}: {len(regions)} regions, {'finished' if done else 'NOT finished'}"
    if missed:
        caption += f" (tap points covered: {', '.join(f'Parte{k}' for k in missed)}; coloured on the numbers)"
    try:  # a caption strip on top; skipped if ImageMagick has no font
        run(["convert", montage, "-background", "white", "-gravity", "NorthWest", "-splice", "0x30",
             "-fill", "#3b2a22", "-pointsize", "20", "-annotate", "+10+4", caption, "+repage", montage])
    except subprocess.CalledProcessError:
        pass
    return finished, missed, retry, montage, len(regions)


def main():
    ap = argparse.ArgumentParser(description=__doc__.split("\n\n")[0])
    ap.add_argument("scenes", nargs="*", help="picture scene names (default: all)")
    ap.add_argument("--out", default="/tmp/picture-shots", help="output folder (default /tmp/picture-shots)")
    ap.add_argument("--keep", action="store_true", help="keep the single screenshots and logs in OUT/raw")
    args = ap.parse_args()

    if not os.environ.get("DISPLAY"):
        sys.exit("DISPLAY is not set (start Xvfb and export DISPLAY)")
    if not os.path.exists(os.path.join(ROOT, GAME)):
        sys.exit(f"{GAME} not found: run `dotnet build src/Desktop` first")

    known = picture_scenes()
    if args.scenes:
        by_name = {n.lower(): (n, f) for n, f in known}
        wanted = []
        for s in args.scenes:
            if s.lower() not in by_name:
                sys.exit(f"unknown picture scene {s}; known: {', '.join(n for n, _ in known)}")
            wanted.append(by_name[s.lower()])
    else:
        wanted = known

    os.makedirs(args.out, exist_ok=True)
    work = os.path.join(args.out, "raw") if args.keep else tempfile.mkdtemp(prefix="picture-shots-")
    os.makedirs(work, exist_ok=True)

    montages, failures = [], 0
    try:
        for name, file in wanted:
            result = None
            for attempt in (1, 2):  # a game that crashes on start (rare, GL on Xvfb) gets one more go
                try:
                    result = shoot(name, file, args.out, work)
                    break
                except Exception as e:  # one broken picture must not stop the others
                    print(f"{name:12s} ERROR (attempt {attempt}) {e}", flush=True)
            if result is None:
                failures += 1
                continue
            finished, missed, retry, montage, n = result
            montages.append(montage)
            line = f"{name:12s} {'finished' if finished else 'NOT finished'} ({n} regions)"
            if missed:
                line += f"; tap point did not take the colour: {', '.join(f'Parte{k}' for k in missed)}"
            if retry is not None:
                ok, still = retry
                line += f"; tapping the numbers instead: {'finished' if ok else 'NOT finished'}"
                if still:
                    line += f" (still uncoloured: {', '.join(f'Parte{k}' for k in still)})"
                if not ok:
                    failures += 1
            print(f"{line}  {montage}", flush=True)
        if montages:
            overview = os.path.join(args.out, "overview.png")
            run(["convert", *montages, "-append", "+repage", overview])
            print(f"overview: {overview}")
    finally:
        if not args.keep:
            shutil.rmtree(work, ignore_errors=True)
    sys.exit(1 if failures else 0)


if __name__ == "__main__":
    main()
