#!/usr/bin/env python3
"""Measures, from outside the game, how long a child waits after a tap for the next scene.

Each round starts the packaged game (through its launcher) on a private X display with a fresh data
folder, waits until the screen stands still, moves the mouse onto a button or tile and presses it with
xdotool, then grabs the screen in a tight loop until the picture has settled. The time reported is from
the moment xdotool was started to the first grab that shows the scene the screen settled on (80% of the
sampled points that tell the old scene from the new one look as they do in the end). The same process
then goes back and takes the road a second time: the repeat visit.

Also measures a still screen: CPU seconds a second of the game in the parents' corner (nothing moving)
and of a bare window presenting cleared frames at 60 fps, both the whole process.

Usage: responsiveness.py --game LAUNCHER [--before LAUNCHER] [--reference LAUNCHER --reference-content DIR] --baseline BARE
       [--rounds N] [--sizes 1280x720,1920x1080] [--roads a,b] [--cache-runs] [--out DIR]
Needs Xvfb and xdotool. Prints one line per road, size and visit, then a JSON summary.
"""
import argparse
import ctypes
import json
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

# --- screen grabs (Xlib through ctypes: no packages needed) ---------------------------------------

class XImage(ctypes.Structure):
    _fields_ = [("width", ctypes.c_int), ("height", ctypes.c_int), ("xoffset", ctypes.c_int),
                ("format", ctypes.c_int), ("data", ctypes.c_void_p), ("byte_order", ctypes.c_int),
                ("bitmap_unit", ctypes.c_int), ("bitmap_bit_order", ctypes.c_int), ("bitmap_pad", ctypes.c_int),
                ("depth", ctypes.c_int), ("bytes_per_line", ctypes.c_int), ("bits_per_pixel", ctypes.c_int)]


class XClientMessageEvent(ctypes.Structure):
    _fields_ = [("type", ctypes.c_int), ("serial", ctypes.c_ulong), ("send_event", ctypes.c_int),
                ("display", ctypes.c_void_p), ("window", ctypes.c_ulong), ("message_type", ctypes.c_ulong),
                ("format", ctypes.c_int), ("l", ctypes.c_long * 5)]


class Screen:
    """Grabs the root window of one display and keeps every STEP-th pixel of every STEP-th row."""
    STEP = 8

    def __init__(self, display):
        self.x = ctypes.cdll.LoadLibrary("libX11.so.6")
        self.x.XOpenDisplay.restype = ctypes.c_void_p
        self.x.XOpenDisplay.argtypes = [ctypes.c_char_p]
        self.x.XDefaultRootWindow.restype = ctypes.c_ulong
        self.x.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
        self.x.XGetImage.restype = ctypes.POINTER(XImage)
        self.x.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int,
                                     ctypes.c_uint, ctypes.c_uint, ctypes.c_ulong, ctypes.c_int]
        self.x.XFree.argtypes = [ctypes.c_void_p]
        self.d = self.x.XOpenDisplay(display.encode())
        if not self.d:
            raise SystemExit(f"cannot open display {display}")
        self.root = self.x.XDefaultRootWindow(self.d)

    def ask_to_close(self, window):
        """Sends WINDOW what a window manager's close button sends (WM_DELETE_WINDOW)."""
        self.x.XInternAtom.restype = ctypes.c_ulong
        self.x.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
        protocols = self.x.XInternAtom(self.d, b"WM_PROTOCOLS", 0)
        delete = self.x.XInternAtom(self.d, b"WM_DELETE_WINDOW", 0)
        event = XClientMessageEvent(type=33, serial=0, send_event=1, display=self.d, window=window,
                                    message_type=protocols, format=32)
        event.l[0] = delete
        buffer = ctypes.create_string_buffer(192)  # sizeof(XEvent)
        ctypes.memmove(buffer, ctypes.byref(event), ctypes.sizeof(event))
        self.x.XSendEvent.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_long, ctypes.c_void_p]
        self.x.XSendEvent(self.d, window, 0, 0, buffer)
        self.x.XFlush(ctypes.c_void_p(self.d))

    def close(self):
        self.x.XCloseDisplay(ctypes.c_void_p(self.d))

    def grab(self, w, h):
        img = self.x.XGetImage(self.d, self.root, 0, 0, w, h, 0xFFFFFFFF, 2)  # ZPixmap
        if not img:
            return None
        im = img.contents
        data = ctypes.string_at(im.data, im.bytes_per_line * im.height)
        bpl = im.bytes_per_line
        rows = [data[y * bpl: y * bpl + w * 4] for y in range(0, h, self.STEP)]
        stride = self.STEP * 4
        sampled = b"".join(r[c::stride] for r in rows for c in range(3))
        # XDestroyImage is a macro: call the image's own destroy function (first of its function table).
        self.x.XFree(ctypes.c_void_p(im.data))
        self.x.XFree(ctypes.cast(img, ctypes.c_void_p))
        return sampled


KEEP = None  # when set, the grabs a measurement was read from are kept as small images with this prefix


def save_ppm(path, sampled, w, h):
    """A sampled grab as a small picture (for looking at what a measurement saw)."""
    sw, sh = len(range(0, w, Screen.STEP)), len(range(0, h, Screen.STEP))
    px = bytearray()
    for y in range(sh):
        row = sampled[y * sw * 3:(y + 1) * sw * 3]
        b, g, r = row[0:sw], row[sw:2 * sw], row[2 * sw:3 * sw]
        for i in range(sw):
            px += bytes((r[i], g[i], b[i]))
    with open(path, "wb") as f:
        f.write(b"P6 %d %d 255\n" % (sw, sh) + bytes(px))


def differs(a, b, tol=24):
    """Indexes of the sampled bytes where two grabs differ by more than TOL."""
    return [i for i, (p, q) in enumerate(zip(a, b)) if abs(p - q) > tol]


def change(a, b, tol=24):
    return sum(1 for p, q in zip(a, b) if abs(p - q) > tol) / max(1, len(a))


# --- the game -----------------------------------------------------------------------------------

class Game:
    def __init__(self, launcher, args, env, display, log):
        self.log = open(log, "w")
        self.p = subprocess.Popen([launcher] + args, env=env, stdout=self.log, stderr=subprocess.STDOUT)

    def stop(self):
        if self.p.poll() is None:
            self.p.terminate()
            try:
                self.p.wait(5)
            except subprocess.TimeoutExpired:
                self.p.kill()
                self.p.wait()
        self.log.close()


def xdotool(display, *args):
    subprocess.run(["xdotool", *args], env={**os.environ, "DISPLAY": display}, check=False,
                   stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)


def wait_still(screen, w, h, quiet=0.6, limit=30.0, threshold=0.01):
    """Grabs until the screen has changed by less than THRESHOLD for QUIET seconds; returns the last grab."""
    start = time.monotonic()
    last = screen.grab(w, h)
    still_since = time.monotonic()
    while time.monotonic() - start < limit:
        time.sleep(0.05)
        g = screen.grab(w, h)
        if g is None:
            continue
        if last is None or change(g, last) > threshold:
            still_since = time.monotonic()
        last = g
        if time.monotonic() - still_since >= quiet:
            return last
    return last


def wait_moved_on(screen, w, h, was, limit=30.0):
    """Waits until the screen is no longer WAS (a scene change shown), then until it stands still."""
    start = time.monotonic()
    while time.monotonic() - start < limit:
        g = screen.grab(w, h)
        if g is not None and change(g, was) > 0.05:
            break
        time.sleep(0.02)
    return wait_still(screen, w, h)


def tap(display, screen, w, h, x, y, limit):
    """Presses at X,Y and returns (ms until the settled scene showed, the settled grab, grab ms)."""
    xdotool(display, "mousemove", str(x), str(y))
    time.sleep(0.15)
    before = screen.grab(w, h)
    grabs = []
    t0 = time.monotonic()
    subprocess.Popen(["xdotool", "mousedown", "1", "sleep", "0.05", "mouseup", "1"],
                     env={**os.environ, "DISPLAY": display})
    still_since = None
    last = before
    while True:
        g0 = time.monotonic()
        g = screen.grab(w, h)
        now = time.monotonic()
        if g is None:
            continue
        grabs.append((g0 - t0, now - g0, g))
        big = change(g, last, 24) > 0.01
        last = g
        moved_on = change(g, before, 24) > 0.02
        if moved_on and not big:
            still_since = still_since or now
        else:
            still_since = None
        if still_since and now - still_since > 0.5:
            break
        if now - t0 > limit:
            break
    final = grabs[-1][2]
    telling = differs(before, final)
    if len(telling) < 50:
        return None, final, 0.0
    for at, took, g in grabs:
        matched = sum(1 for i in telling if abs(g[i] - final[i]) <= 24)
        if matched >= 0.8 * len(telling):
            if KEEP:
                save_ppm(KEEP + "-before.ppm", before, w, h)
                save_ppm(KEEP + "-shown.ppm", g, w, h)
                save_ppm(KEEP + "-final.ppm", final, w, h)
            return at * 1000.0, final, statistics.median(t for _, t, _ in grabs) * 1000.0
    return None, final, 0.0


# Roads: the scene started in, the object tapped, the scene it leads to, the taps that lead back.
ROADS = {
    "menu-play": ("Menu", "Jugar", "Estrella", [("Estrella", "HomeBtn")]),
    "menu-gallery": ("Menu", "GaleriaBtn", "Galeria", [("Galeria", "HomeBtn")]),
    "gallery-jirafa": ("Galeria", "Jirafa", "Jirafa", [("Jirafa", "HomeBtn"), ("Menu", "GaleriaBtn")]),
    "gallery-rana": ("Galeria", "Rana", "Rana", [("Rana", "HomeBtn"), ("Menu", "GaleriaBtn")]),
    "next-arrow": ("Estrella", "SiguienteBtn", "Erizo", [("Erizo", "AnteriorBtn")]),
}


def layout(launcher, env, display, size, scene, out, content):
    """Where each object of SCENE is in a window of SIZE: the game's own objects report."""
    path = os.path.join(out, f"layout-{os.path.basename(os.path.dirname(launcher))}-{scene}-{size}.json")
    if not os.path.exists(path):
        args = ["--scene", scene, "--window", size, "--frames", "30", "--objects", path] + content
        subprocess.run([launcher] + args, env={**env, "DISPLAY": display}, stdout=subprocess.DEVNULL,
                       stderr=subprocess.DEVNULL, timeout=120)
    with open(path) as f:
        report = json.load(f)
    places = {}
    for o in report["objects"]:
        if "rect" in o and o.get("active") and o["path"] not in places:
            r = o["rect"]
            places[o["path"]] = (r[0] + r[2] // 2, r[1] + r[3] // 2)
    return places


def percentile(xs, p):
    xs = sorted(xs)
    k = (len(xs) - 1) * p
    lo = int(k)
    hi = min(lo + 1, len(xs) - 1)
    return xs[lo] + (xs[hi] - xs[lo]) * (k - lo)


def cpu_seconds(pid):
    """User and system CPU of a process and its threads, in seconds."""
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / os.sysconf("SC_CLK_TCK")


def window_of(pid, display):
    out = subprocess.run(["xdotool", "search", "--pid", str(pid), "--name", "^(Tapaleta|Baseline.*|.*)$"],
                         env={**os.environ, "DISPLAY": display}, capture_output=True, text=True).stdout.split()
    return int(out[-1]) if out else None


def still_cpu(cmd, env, display, screen, seconds, settle, log):
    """CPU seconds a second of a process whose screen stands still, then milliseconds from asking its
    window to close (as the window's close button does) to the process gone."""
    g = Game(cmd[0], cmd[1:], {**env, "DISPLAY": display}, display, log)
    time.sleep(settle)
    try:
        pid = g.p.pid
        # The launcher execs the program: the pid is the game's.
        c0, t0 = cpu_seconds(pid), time.monotonic()
        time.sleep(seconds)
        c1, t1 = cpu_seconds(pid), time.monotonic()
        quit_ms = None
        window = window_of(pid, display)
        if window:
            q0 = time.monotonic()
            screen.ask_to_close(window)
            while g.p.poll() is None and time.monotonic() - q0 < 10:
                time.sleep(0.001)
            if g.p.poll() is not None:
                quit_ms = (time.monotonic() - q0) * 1000.0
        return (c1 - c0) / (t1 - t0), quit_ms
    finally:
        g.stop()


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--game", required=True)
    ap.add_argument("--before", help="another packaged build measured on every road beside the game (the last main)")
    ap.add_argument("--reference")
    ap.add_argument("--reference-content")
    ap.add_argument("--baseline")
    ap.add_argument("--rounds", type=int, default=5)
    ap.add_argument("--sizes", default="1280x720,1920x1080")
    ap.add_argument("--roads", default=",".join(ROADS))
    ap.add_argument("--cache-runs", action="store_true", help="also a second run on the cache the first left")
    ap.add_argument("--still-seconds", type=float, default=8.0)
    ap.add_argument("--out", default=None)
    ap.add_argument("--keep-grabs", action="store_true", help="keep the grabs each figure was read from (small PPM pictures)")
    a = ap.parse_args()
    a.display = None
    out = a.out or tempfile.mkdtemp(prefix="tapaleta-responsiveness-")
    os.makedirs(out, exist_ok=True)
    sizes = a.sizes.split(",")
    roads = a.roads.split(",")
    results = {}

    def add(key, ms):
        results.setdefault(key, []).append(ms)

    for size in sizes:
        w, h = (int(v) for v in size.split("x"))
        # A display of our own, numbered by the server (a fixed number may be another program's display).
        rfd, wfd = os.pipe()
        xvfb = subprocess.Popen(["Xvfb", "-displayfd", str(wfd), "-screen", "0", f"{w}x{h}x24", "-nolisten", "tcp"],
                                stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, pass_fds=(wfd,))
        os.close(wfd)
        number = b""
        while not number.endswith(b"\n"):
            chunk = os.read(rfd, 16)
            if not chunk:
                raise SystemExit("Xvfb did not start")
            number += chunk
        os.close(rfd)
        a.display = ":" + number.decode().strip()
        print(f"display {a.display}, {w}x{h}", flush=True)
        screen = None
        try:
            screen = Screen(a.display)
            base_env = {**os.environ, "DISPLAY": a.display}
            builds = [("game", a.game, [])]
            if a.before:
                builds.append(("before", a.before, []))
            if a.reference:
                builds.append(("reference", a.reference, ["--content", a.reference_content]))
            places = {}
            for name, launcher, content in builds:
                env = {**base_env, "TAPALETA_DATA_DIR": os.path.join(out, "layout-data"),
                       "XDG_CACHE_HOME": os.path.join(out, "layout-cache")}
                measured = ["menu-play"] if name == "reference" else roads
                for scene in {s for r in measured for s in [ROADS[r][0]] + [b[0] for b in ROADS[r][3]]}:
                    places[(name, scene)] = layout(launcher, env, a.display, size, scene, out, content)
            for rnd in range(1, a.rounds + 1):
                # Interleaved: every road and build once a round.
                for name, launcher, content in builds:
                    for road in roads:
                        if name == "reference" and road != "menu-play":
                            continue
                        kinds = ["first"] + (["second-run"] if a.cache_runs and name == "game" else [])
                        cache = os.path.join(out, f"cache-{size}-{rnd}-{road}")
                        shutil.rmtree(cache, ignore_errors=True)
                        for kind in kinds:
                            start, target_obj, target, back = ROADS[road]
                            data = tempfile.mkdtemp(prefix="data-", dir=out)
                            env = {**base_env, "TAPALETA_DATA_DIR": data, "XDG_CACHE_HOME": cache}
                            g = Game(launcher, ["--scene", start, "--window", size] + content, env, a.display,
                                     os.path.join(out, f"log-{name}-{size}-{road}-{rnd}-{kind}.txt"))
                            try:
                                start_look = wait_still(screen, w, h)
                                time.sleep(3.0)  # the start-up check of every scene finishes in the background
                                start_look = wait_still(screen, w, h)
                                x, y = places[(name, start)][target_obj]
                                global KEEP
                                KEEP = os.path.join(out, f"grab-{name}-{size}-{road}-{rnd}-{kind}") if a.keep_grabs else None
                                ms, _, grab_ms = tap(a.display, screen, w, h, x, y, 20.0)
                                add((name, size, road, kind), ms)
                                print(f"{name:9} {size:9} {road:15} {kind:10} round {rnd}: "
                                      f"{'no change seen' if ms is None else f'{ms:.0f} ms'} (grab {grab_ms:.0f} ms)", flush=True)
                                if kind != "first":
                                    continue
                                for scene, obj in back:
                                    bx, by = places[(name, scene)][obj]
                                    was = screen.grab(w, h)
                                    xdotool(a.display, "mousemove", str(bx), str(by), "mousedown", "1", "sleep", "0.05", "mouseup", "1")
                                    wait_moved_on(screen, w, h, was)
                                if change(screen.grab(w, h), start_look) > 0.05:
                                    print(f"  (the way back did not lead to {start}: no repeat visit measured)")
                                    continue
                                KEEP = KEEP and KEEP.replace(kind, "repeat")
                                ms, _, grab_ms = tap(a.display, screen, w, h, x, y, 20.0)
                                add((name, size, road, "repeat"), ms)
                                print(f"{name:9} {size:9} {road:15} {'repeat':10} round {rnd}: "
                                      f"{'no change seen' if ms is None else f'{ms:.0f} ms'} (grab {grab_ms:.0f} ms)", flush=True)
                            finally:
                                g.stop()
            if a.baseline and size == sizes[0]:
                for rnd in range(1, a.rounds + 1):
                    data = tempfile.mkdtemp(prefix="data-", dir=out)
                    env = {**base_env, "TAPALETA_DATA_DIR": data, "XDG_CACHE_HOME": os.path.join(out, "still-cache")}
                    cpu, quit_ms = still_cpu([a.game, "--scene", "Padres", "--window", size], env, a.display, screen,
                                             a.still_seconds, 4.0, os.path.join(out, f"log-still-{rnd}.txt"))
                    add(("still", size, "parents-corner", "game"), cpu * 1000)
                    if quit_ms is not None:
                        add(("quit", size, "window-closed", "game"), quit_ms)
                    bare, bare_quit = still_cpu([a.baseline, "--bare", "--window", size, "--frames", "100000"], env, a.display, screen,
                                                a.still_seconds, 2.0, os.path.join(out, f"log-bare-{rnd}.txt"))
                    add(("still", size, "bare-window", "baseline"), bare * 1000)
                    if bare_quit is not None:
                        add(("quit", size, "window-closed", "baseline"), bare_quit)
                    print(f"still     {size:9} round {rnd}: game {cpu:.3f} CPU-s/s, bare window {bare:.3f} CPU-s/s "
                          f"(ratio {cpu / bare:.3f}); quit after the close {quit_ms} ms, bare {bare_quit} ms", flush=True)
        finally:
            if screen is not None:
                screen.close()
            xvfb.terminate()
            xvfb.wait()
            time.sleep(0.5)

    print("\nsummary (ms from the press to the next scene on screen; still: milli-CPU-seconds a second)")
    summary = []
    for key, xs in results.items():
        seen = [x for x in xs if x is not None]
        row = {"build": key[0], "size": key[1], "road": key[2], "visit": key[3], "rounds": len(xs),
               "missed": len(xs) - len(seen)}
        if seen:
            row.update(median=round(statistics.median(seen), 1), p95=round(percentile(seen, 0.95), 1),
                       low=round(min(seen), 1), high=round(max(seen), 1))
        summary.append(row)
        print(f"  {key[0]:9} {key[1]:9} {key[2]:15} {key[3]:10} median {row.get('median', '-'):>7} "
              f"p95 {row.get('p95', '-'):>7} range {row.get('low', '-')}-{row.get('high', '-')} "
              f"({len(seen)}/{len(xs)} seen)")
    with open(os.path.join(out, "summary.json"), "w") as f:
        json.dump(summary, f, indent=1)
    print(f"\nload: {open('/proc/loadavg').read().strip()}; files in {out}")


if __name__ == "__main__":
    main()
