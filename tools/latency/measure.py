#!/usr/bin/env python3
"""Feel measurements of the program against a bare Raylib-cs window, side by side in one run.

Run through tools/latency/run.sh, which builds both, starts a private PulseAudio with a null sink and a
virtual display, and calls this script inside them. Standard library only (ctypes for XTest and
libpulse-simple).

  latency  a press on a Solo string (XTest) and, at the same moment, a reference burst written into the same
           sink in antiphase (left +, right -); the sink's monitor is recorded, the burst found in L-R, the
           note in L+R. The reference stream says, as the burst is written, how long until it plays
           (pa_simple_get_latency), so press->sound = (burst written - press) + that wait + (note onset -
           burst onset): the wall-clock time from the press to the note reaching the sink. The presses are
           split into blocks (one per 10 by default), each a fresh launch of every subject in turn, the order
           reversed from block to block.
  frames   frame cost with --unpaced: (time of N2 frames - time of N1 frames) / (N2 - N1), start-up cancelled.
           --scenes names scenes as a fresh data folder opens them; --state LABEL=SCENE,launch=N,script=FILE
           a scene as the player sees it later: on the Nth start in its data folder (N-1 untimed starts
           before, once; each timed run starts from a copy) and with an input script played in both runs,
           whose actions must be over before the --warmup frames are (N1 = warmup, N2 = warmup + 300).
           Some scenes are timed as a player sees them (SCENE_RUNS): the rhythm game plays itself past its
           count-in, the one-second splash is timed early, the calibration runs over the game's pause.
  start    launch to exit with --frames 1 --mute (warm: a first untimed run fills the caches), and launch to the
           first picture shown (the bare window prints a line; the program writes one to its log).
  exit     the script quits at 3 s; the time from the window going (polled every 2 ms) to the process ending.
"""
import argparse
import array
import ctypes
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import threading
import time

RATE = 48000
HERE = os.path.dirname(os.path.abspath(__file__))
# Window pixels of a string in Solo mode at 1280x720 (the note G2 of the Light package).
PRESS_X, PRESS_Y = 1150, 461


class X:
    def __init__(self):
        self.x11 = ctypes.cdll.LoadLibrary("libX11.so.6")
        self.xtst = ctypes.cdll.LoadLibrary("libXtst.so.6")
        self.x11.XOpenDisplay.restype = ctypes.c_void_p
        self.x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
        self.x11.XFlush.argtypes = [ctypes.c_void_p]
        self.xtst.XTestFakeMotionEvent.argtypes = [ctypes.c_void_p, ctypes.c_int, ctypes.c_int, ctypes.c_int, ctypes.c_ulong]
        self.xtst.XTestFakeButtonEvent.argtypes = [ctypes.c_void_p, ctypes.c_uint, ctypes.c_int, ctypes.c_ulong]
        self.dpy = self.x11.XOpenDisplay(None)
        if not self.dpy:
            raise SystemExit("cannot open the display " + os.environ.get("DISPLAY", "(none)"))

    class ClientMessage(ctypes.Structure):
        _fields_ = [("type", ctypes.c_int), ("serial", ctypes.c_ulong), ("send_event", ctypes.c_int),
                    ("display", ctypes.c_void_p), ("window", ctypes.c_ulong), ("message_type", ctypes.c_ulong),
                    ("format", ctypes.c_int), ("data", ctypes.c_long * 5), ("pad", ctypes.c_long * 24)]

    def close(self, window):
        """What a window manager sends when the close button is pressed."""
        self.x11.XInternAtom.restype = ctypes.c_ulong
        self.x11.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
        self.x11.XSendEvent.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_long, ctypes.c_void_p]
        ev = X.ClientMessage()
        ev.type = 33  # ClientMessage
        ev.window = window
        ev.message_type = self.x11.XInternAtom(self.dpy, b"WM_PROTOCOLS", 0)
        ev.format = 32
        ev.data[0] = self.x11.XInternAtom(self.dpy, b"WM_DELETE_WINDOW", 0)
        self.x11.XSendEvent(self.dpy, window, 0, 0, ctypes.byref(ev))
        self.x11.XFlush(self.dpy)

    def move(self, x, y):
        self.xtst.XTestFakeMotionEvent(self.dpy, -1, x, y, 0)
        self.x11.XFlush(self.dpy)

    def button(self, down):
        self.xtst.XTestFakeButtonEvent(self.dpy, 1, 1 if down else 0, 0)
        self.x11.XFlush(self.dpy)


class Reference:
    """A playback stream kept running with silence; burst() puts an antiphase burst into the next write."""

    CHUNK = 96  # frames, 2 ms

    class SampleFormat(ctypes.Structure):
        _fields_ = [("format", ctypes.c_int), ("rate", ctypes.c_uint32), ("channels", ctypes.c_uint8)]

    class Attr(ctypes.Structure):
        _fields_ = [(n, ctypes.c_uint32) for n in ("maxlength", "tlength", "prebuf", "minreq", "fragsize")]

    def __init__(self, sink):
        pa = ctypes.cdll.LoadLibrary("libpulse-simple.so.0")
        pa.pa_simple_new.restype = ctypes.c_void_p
        pa.pa_simple_write.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_size_t, ctypes.POINTER(ctypes.c_int)]
        pa.pa_simple_free.argtypes = [ctypes.c_void_p]
        pa.pa_simple_get_latency.restype = ctypes.c_uint64
        pa.pa_simple_get_latency.argtypes = [ctypes.c_void_p, ctypes.POINTER(ctypes.c_int)]
        self.pa = pa
        sample_format = Reference.SampleFormat(3, RATE, 2)  # PA_SAMPLE_S16LE
        none = 0xFFFFFFFF
        attr = Reference.Attr(none, 20 * 48 * 4, none, 2 * 48 * 4, none)
        err = ctypes.c_int()
        self.s = pa.pa_simple_new(None, b"feel-reference", 1, sink.encode(), b"reference burst",
                                  ctypes.byref(sample_format), None, ctypes.byref(attr), ctypes.byref(err))
        if not self.s:
            raise SystemExit("cannot open a playback stream on " + sink + " (error " + str(err.value) + ")")
        self.silence = bytes(self.CHUNK * 4)
        burst = array.array("h")
        for i in range(self.CHUNK * 2):
            v = 20000 if (i // 4) % 2 == 0 else -20000
            burst.extend((v, -v))
        self.burst_bytes = burst.tobytes()
        self.pending = threading.Event()
        self.pressed_at = 0.0
        self.offsets = []  # ms from each press to its burst reaching the sink
        self.stop = threading.Event()
        self.thread = threading.Thread(target=self.run, daemon=True)
        self.thread.start()

    def run(self):
        err = ctypes.c_int()
        while not self.stop.is_set():
            if self.pending.is_set():
                self.pending.clear()
                wait = self.pa.pa_simple_get_latency(self.s, ctypes.byref(err)) / 1e6
                self.offsets.append(1000.0 * (time.perf_counter() + wait - self.pressed_at))
                data = self.burst_bytes
            else:
                data = self.silence
            self.pa.pa_simple_write(self.s, data, len(data), ctypes.byref(err))

    def burst(self):
        self.pressed_at = time.perf_counter()
        self.pending.set()

    def close(self):
        self.stop.set()
        self.thread.join()
        self.pa.pa_simple_free(self.s)


def command(kind, exe, data, extra):
    exe = exe.split("#", 1)[0]
    if kind.startswith("bare"):
        args = [exe] + (["--msaa"] if kind == "bare4x" else [])
        for a in extra:
            if a in ("--unpaced", "--mute", "--msaa"):
                args.append(a)
            elif a.startswith("--frames="):
                args += ["--frames", a.split("=", 1)[1]]
            elif a.startswith("--clip="):
                args += ["--clip", a.split("=", 1)[1]]
        return args
    scene = next((a.split("=", 1)[1] for a in extra if a.startswith("--scene=")), "SoloModeScene")
    # An empty scene name leaves the choice to the program: the scene a start opens.
    args = [exe, "--data-dir", data] + (["--scene", scene] if scene else [])
    for a in extra:
        if a.startswith("--scene="):
            continue
        if a.startswith("--frames="):
            args += ["--frames", a.split("=", 1)[1]]
        elif a.startswith("--script="):
            args += ["--script", a.split("=", 1)[1]]
        elif not a.startswith("--clip="):
            args.append(a)
    return args


ENV = {}

# Scene (or state) -> (scene to start, the program's own arguments, N1, N2). Frame counts are chosen so that
# the timed frames show what is meant at any frame cost from a bare window's to twice the current one.
SCENE_RUNS = {
    "DemoGuitar": ("DemoGuitar", ["--autoplay"], 2000, 2300),
    "DemoGuitarSplash": ("DemoGuitarSplash", [], 5, 45),
    "CalibrationScreen": ("DemoGuitar", ["--autoplay", "--script=" + os.path.join(HERE, "states", "game-calibration.txt")], 500, 800),
}


def scene_run(scene, warmup=60):
    return SCENE_RUNS.get(scene, (scene, [], warmup, warmup + 300))


def launch(kind, exe, extra, data=None):
    """Starts a run; without a data folder it gets a fresh one, removed by done()."""
    made = None if data else tempfile.mkdtemp(prefix="feel-data-")
    env = dict(os.environ)
    env.update(ENV.get(exe, {}))
    app = subprocess.Popen(command(kind, exe, data or made, extra), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env)
    app.made_data = made
    return app


def done(app):
    """Removes the fresh data folder of an ended run (each holds the generated sounds, tens of MB)."""
    if app.made_data:
        shutil.rmtree(app.made_data, ignore_errors=True)


def read_raw(path):
    a = array.array("h")
    with open(path, "rb") as f:
        a.frombytes(f.read())
    return a


def onsets(samples, offset_ms=0):
    """Reference bursts in L-R and the note after each in L+R; returns press->sound in ms per press."""
    n = len(samples) // 2
    left, right = samples[0::2], samples[1::2]
    bursts, i, step = [], 0, 48
    while i < n:
        # Scanned a millisecond at a time, so a long recording needs no second copy.
        j = min(n, i + step)
        if max(abs(a - b) for a, b in zip(left[i:j], right[i:j])) > 20000:
            k = next(k for k in range(i, j) if abs(left[k] - right[k]) > 20000)
            bursts.append(k)
            i = k + RATE // 5
        else:
            i = j
    result = []
    # The note may reach the sink before the burst does (the burst waits out the reference stream's buffer).
    early = RATE * 40 // 1000
    for b in bursts:
        lo, start, hi = max(0, b - early - RATE // 50), max(0, b - early), min(n, b + RATE * 3 // 10)
        base = max((abs(left[k] + right[k]) for k in range(lo, start)), default=0)
        peak = max((abs(left[k] + right[k]) for k in range(start, hi)), default=0)
        if peak < 2000 or peak < base * 1.3:
            result.append(None)
            continue
        # Heard once the mix rises half again above the last note's tail. A plucked note's first wave is the
        # weaker one, and a threshold at 30 % of the rise sat right on it over a tail: it was missed more often
        # than not where the tail fades out under the new note (the program's voices) and seldom where it is
        # cut off (the bare window's restarted sound), adding a period of the note (10 ms) unevenly.
        threshold = max(1.5 * base, base + 0.1 * (peak - base))
        for k in range(start, hi):
            if abs(left[k] + right[k]) > threshold:
                result.append(1000.0 * (k - b) / RATE)
                break
    return result


def log_size():
    path = os.environ.get("FEEL_PULSE_LOG")
    return os.path.getsize(path) if path and os.path.exists(path) else 0


def underruns_since(offset):
    """Underruns of a device stream the sound server logged since offset (the reference stream not counted)."""
    path = os.environ.get("FEEL_PULSE_LOG")
    if not path or not os.path.exists(path):
        return None
    with open(path, "rb") as f:
        f.seek(offset)
        text = f.read().decode("utf-8", "replace")
    return sum(1 for line in text.splitlines() if "nderrun of" in line and "reference burst" not in line)


def latency(kind, exe, presses, spacing, sink, x, clip):
    out = tempfile.mkdtemp(prefix="feel-lat-")
    raw = os.path.join(out, "mix.raw")
    rec = subprocess.Popen(["parec", "-d", sink + ".monitor", "--raw", "--rate", str(RATE), "--channels", "2",
                            "--format", "s16le", "--latency-msec", "5", raw], stderr=subprocess.DEVNULL)
    extra = ["--clip=" + clip] if kind.startswith("bare") else []
    app = launch(kind, exe, extra)
    ref = Reference(sink)
    time.sleep(4.0)  # window up, device warm (its rate settles in the first seconds)
    x.move(PRESS_X, PRESS_Y)
    time.sleep(0.2)
    log_from = log_size()
    for _ in range(presses):
        x.button(True)
        ref.burst()
        time.sleep(0.06)
        x.button(False)
        time.sleep(spacing - 0.06)
    time.sleep(0.5)
    latency.underruns = underruns_since(log_from)
    ref.close()
    app.terminate()
    try:
        app.wait(5)
    except subprocess.TimeoutExpired:
        app.kill()
    done(app)
    rec.terminate()
    rec.wait()
    found = onsets(read_raw(raw))
    shutil.rmtree(out, ignore_errors=True)
    if len(found) != len(ref.offsets):
        print("  %d bursts heard for %d presses" % (len(found), len(ref.offsets)))
        return [], presses
    good = [v + o for v, o in zip(found, ref.offsets) if v is not None]
    return good, len(found)


def p90(values):
    s = sorted(values)
    return s[min(len(s) - 1, int(round(0.9 * (len(s) - 1))))]


def timed_run(kind, exe, extra, data=None):
    t0 = time.perf_counter()
    app = launch(kind, exe, extra, data)
    app.wait()
    elapsed = time.perf_counter() - t0
    done(app)
    return elapsed


def parse_state(text):
    """LABEL=SCENE[,launch=N][,script=FILE] -> (label, scene, launch, script)."""
    label, _, rest = text.partition("=")
    fields = rest.split(",")
    scene, launch_no, script = fields[0], 1, None
    for f in fields[1:]:
        key, _, value = f.partition("=")
        if key == "launch":
            launch_no = int(value)
        elif key == "script":
            script = os.path.abspath(value)
        else:
            raise SystemExit("--state " + text + ": unknown field " + key)
    if not label or not scene or launch_no < 1:
        raise SystemExit("--state " + text + ": expected LABEL=SCENE[,launch=N][,script=FILE]")
    return label, scene, launch_no, script


def seeded(kind, exe, scene, launch_no, seeds):
    """A data folder that has seen launch_no - 1 starts of the program (made once per build and state)."""
    if launch_no <= 1:
        return None
    key = (exe, scene, launch_no)
    if key not in seeds:
        seed = tempfile.mkdtemp(prefix="feel-seed-")
        for _ in range(launch_no - 1):
            timed_run(kind, exe, ["--mute", "--frames=5", "--scene=" + scene], seed)
        seeds[key] = seed
    copy = tempfile.mkdtemp(prefix="feel-data-")
    shutil.copytree(seeds[key], copy, dirs_exist_ok=True)
    return copy


def first_frame_run(kind, exe, extra, data):
    """Seconds from launch to the first picture shown, and to the process ending. The bare window says so on
    its standard output; the program in its log, which is written through line by line."""
    log = os.path.join(data, "velmora.log")
    seen = os.path.getsize(log) if os.path.exists(log) else 0
    env = dict(os.environ)
    env.update(ENV.get(exe, {}))
    bare = kind.startswith("bare")
    t0 = time.perf_counter()
    app = subprocess.Popen(command(kind, exe, data, extra), stdout=subprocess.PIPE if bare else subprocess.DEVNULL,
                           stderr=subprocess.DEVNULL, env=env, text=True)
    shown = None
    if bare:
        for line in app.stdout:
            if shown is None and line.startswith("first frame shown"):
                shown = time.perf_counter() - t0
    else:
        while shown is None:
            if os.path.exists(log) and os.path.getsize(log) > seen:
                with open(log, "rb") as f:
                    f.seek(seen)
                    if b"the first frame shown" in f.read():
                        shown = time.perf_counter() - t0
                        break
            if app.poll() is not None:
                break
            time.sleep(0.0005)
    app.wait()
    ended = time.perf_counter() - t0
    return (shown if shown is not None else ended), ended


def find_window():
    r = subprocess.run(["xdotool", "search", "--name", "^(Velmora Bass|Bare Window)$"], capture_output=True, text=True)
    ids = r.stdout.split()
    return int(ids[0]) if r.returncode == 0 and ids else None


def exit_time(kind, exe, sound, clip, x):
    """Seconds from the close button (WM_DELETE_WINDOW) to the window going and to the process ending."""
    extra = [] if sound else ["--mute"]
    if sound and kind.startswith("bare"):
        extra.append("--clip=" + clip)
    app = launch(kind, exe, extra)
    deadline = time.perf_counter() + 20
    window = None
    while window is None and time.perf_counter() < deadline:
        window = find_window()
        time.sleep(0.05)
    time.sleep(3.0)
    t0 = time.perf_counter()
    x.close(window)
    gone = None
    while app.poll() is None and time.perf_counter() < deadline:
        if gone is None and find_window() is None:
            gone = time.perf_counter()
        time.sleep(0.002)
    end = time.perf_counter()
    if app.poll() is None:
        app.kill()
        app.wait()
    done(app)
    return (gone or end) - t0, end - t0


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--program", action="append", default=[], metavar="NAME=EXE", help="a build of the program; may repeat")
    ap.add_argument("--env", action="append", default=[], metavar="NAME:VAR=VALUE", help="an environment variable for one program")
    ap.add_argument("--bare", required=True, metavar="EXE", help="the bare Raylib-cs window")
    ap.add_argument("--clip", required=True, help="the WAV the bare window plays (the note the press plays)")
    ap.add_argument("--sink", required=True)
    ap.add_argument("--presses", type=int, default=60)
    ap.add_argument("--spacing", type=float, default=0.7)
    ap.add_argument("--blocks", type=int, default=0, help="launches per subject for the presses, taken in turns (default: one per 10 presses)")
    ap.add_argument("--repeats", type=int, default=5, help="runs for the start, frame and exit figures")
    ap.add_argument("--only", default="latency,frames,start,exit")
    ap.add_argument("--scenes", help="scenes for the frame cost, comma-separated (default SoloModeScene without --state)")
    ap.add_argument("--state", action="append", default=[], metavar="LABEL=SCENE[,launch=N][,script=FILE]",
                    help="a scene in a state for the frame cost (see above); may repeat")
    ap.add_argument("--warmup", type=int, default=60, help="frames before the timed 300 of the frame cost")
    ap.add_argument("--skip-bare", action="store_true", help="only the programs (a long soak for underruns)")
    ap.add_argument("--bare-msaa", action="store_true", help="also a bare window that asks for 4x multisampling")
    a = ap.parse_args()
    subjects = [tuple(p.split("=", 1)) + ("velmora",) for p in a.program] + ([] if a.skip_bare else [("bare", a.bare, "bare")])
    if a.bare_msaa:
        subjects.append(("bare4x", a.bare, "bare4x"))
    for e in a.env:
        name, setting = e.split(":", 1)
        var, value = setting.split("=", 1)
        for n, exe, _ in subjects:
            if n == name:
                # Keyed by the command: two names may share one build with different settings.
                exe_key = exe + "#" + n
                ENV.setdefault(exe_key, {})[var] = value
    subjects = [(n, exe + "#" + n if exe + "#" + n in ENV else exe, k) for n, exe, k in subjects]
    parts = a.only.split(",")
    x = X()
    ok = True

    if "latency" in parts:
        blocks = a.blocks or max(1, a.presses // 10)
        print("== press -> sound, %d presses each in %d block%s (median, p90, ms)" % (a.presses, blocks, "" if blocks == 1 else "s"))
        medians = {}
        results = {name: ([], [], 0, 0) for name, _, _ in subjects}  # values, block medians, heard, underruns
        # Each block launches every subject afresh, in turn and in reverse on the next block, so a launch's own
        # offset and the machine's drift in load fall on all of them alike.
        for b in range(blocks):
            count = a.presses // blocks + (1 if b < a.presses % blocks else 0)
            for name, exe, kind in (subjects if b % 2 == 0 else subjects[::-1]):
                block, total = latency(kind, exe, count, a.spacing, a.sink, x, a.clip)
                values, block_medians, heard, underruns = results[name]
                values.extend(block)
                if block:
                    block_medians.append(statistics.median(block))
                u = None if underruns is None or latency.underruns is None else underruns + latency.underruns
                results[name] = (values, block_medians, heard + total, u)
        for name, _, _ in subjects:
            values, block_medians, total, u = results[name]
            if len(values) < max(3, total // 2):
                print("%-8s could not measure: %d of %d presses heard" % (name, len(values), total))
                ok = False
                continue
            medians[name] = statistics.median(values)
            spread = "" if blocks == 1 else ", blocks " + "/".join("%.1f" % m for m in block_medians)
            print("%-8s median %.1f  p90 %.1f  (%d of %d presses%s%s)" % (name, medians[name], p90(values), len(values), total,
                  "" if u is None else ", %d underruns while playing" % u, spread))
        for name in medians:
            if not name.startswith("bare") and "bare" in medians:
                print("%-8s / bare: %.2f" % (name, medians[name] / medians["bare"]))

    if "frames" in parts:
        print("== frame cost, --unpaced, LP_NUM_THREADS=%s (ms per frame, median of %d)" % (os.environ.get("LP_NUM_THREADS", "all"), a.repeats))
        costs = {}
        runs = []
        scenes = a.scenes if a.scenes is not None else ("" if a.state else "SoloModeScene")
        states = [(s, s, 1, None) for s in scenes.split(",") if s] + [parse_state(s) for s in a.state]
        seeds = {}
        for name, exe, kind in subjects:
            for state in (states if kind == "velmora" else [None]):
                runs.append((name if state is None else name + " " + state[0], exe, kind, state))
        for label, exe, kind, state in runs:
            samples = []
            start, extra, n1, n2 = (None, [], a.warmup, a.warmup + 300) if state is None else scene_run(state[1], a.warmup)
            where = ([] if start is None else ["--scene=" + start]) + extra + ([] if state is None or state[3] is None else ["--script=" + state[3]])
            for _ in range(a.repeats):
                times = []
                for frames in (n1, n2):
                    data = None if state is None else seeded(kind, exe, state[1], state[2], seeds)
                    times.append(timed_run(kind, exe, ["--unpaced", "--mute", "--frames=%d" % frames] + where, data))
                    if data:
                        shutil.rmtree(data, ignore_errors=True)
                samples.append(1000.0 * (times[1] - times[0]) / (n2 - n1))
            costs[label] = statistics.median(samples)
            print("%-28s %.2f ms  (%s)" % (label, costs[label], ", ".join("%.2f" % s for s in samples)))
        for seed in seeds.values():
            shutil.rmtree(seed, ignore_errors=True)
        for label in costs:
            if not label.startswith("bare"):
                print("%-28s / bare: %.2f" % (label, costs[label] / costs["bare"]) +
                      ("   / bare4x: %.2f" % (costs[label] / costs["bare4x"]) if "bare4x" in costs else ""))

    if "start" in parts:
        # The program twice: into Solo mode (the heavier scene), and into the scene a plain start opens.
        entries = []
        for name, exe, kind in subjects:
            entries.append((name, exe, kind, []))
            if not kind.startswith("bare"):
                entries.append((name + ":open", exe, kind, ["--scene="]))
        print("== warm start to the first frame and out, --mute --frames 1 (s, median of %d)" % a.repeats)
        starts = {e[0]: [] for e in entries}
        firsts = {e[0]: [] for e in entries}
        data = {e[0]: tempfile.mkdtemp(prefix="feel-start-") for e in entries}
        for label, exe, kind, extra in entries:
            timed_run(kind, exe, ["--mute", "--frames=1"] + extra, data[label])
        for _ in range(a.repeats):
            for label, exe, kind, extra in entries:
                shown, ended = first_frame_run(kind, exe, ["--mute", "--frames=1"] + extra, data[label])
                firsts[label].append(shown)
                starts[label].append(ended)
        for label in starts:
            print("%-13s %.3f s" % (label, statistics.median(starts[label])))
        for label in starts:
            if not label.startswith("bare"):
                print("%-13s / bare: %.2f" % (label, statistics.median(starts[label]) / statistics.median(starts["bare"])))
        print("== warm start to the first frame shown (s, median of %d)" % a.repeats)
        for label in firsts:
            print("%-13s %.3f s  (%s)" % (label, statistics.median(firsts[label]), ", ".join("%.3f" % v for v in sorted(firsts[label]))))
        for label in firsts:
            if not label.startswith("bare"):
                print("%-13s / bare: %.2f" % (label, statistics.median(firsts[label]) / statistics.median(firsts["bare"])))
        for folder in data.values():
            shutil.rmtree(folder, ignore_errors=True)

    if "exit" in parts:
        print("== close button -> window gone, -> process ended (s, median of %d)" % a.repeats)
        for name, exe, kind in subjects:
            for sound in (False, True):
                values = [exit_time(kind, exe, sound, a.clip, x) for _ in range(a.repeats)]
                gone = statistics.median(v[0] for v in values)
                ended = statistics.median(v[1] for v in values)
                print("%-8s %-7s window gone %.3f  ended %.3f  (ended - gone %.3f, worst ended %.3f)"
                      % (name, "sound" if sound else "mute", gone, ended, ended - gone, max(v[1] for v in values)))
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main())
