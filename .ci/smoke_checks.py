#!/usr/bin/env python3
"""Checks for the window smoke test, standard library only.

  smoke_checks.py png FILE WIDTH HEIGHT      the picture has that size and is not blank
  smoke_checks.py tests LOG                   "PASSED FAILED" summed from dotnet test's summary lines
  smoke_checks.py rms WAV START END           RMS level (dBFS) of the capture between START and END seconds
  smoke_checks.py peak WAV                    the loudest 100 ms of the capture, RMS in dBFS
  smoke_checks.py gamewin DUMP DATA           a scene dump shows the rhythm game's win view of a perfect
                                              autoplayed song; the data folder's save and log agree
  smoke_checks.py screens DIR                 the --dump files of the screens' runs: tutorial, rate pop-up,
                                              credits and more apps
  smoke_checks.py game EXE DIR                headless rhythm-game runs: the two recordings start on one
                                              sample, note views sit where one song clock puts them, and
                                              an --autoplay game is won (prints PASS:/FAIL: lines)
  smoke_checks.py metronome WAV BPM PATTERN   metronome clicks a beat apart with accents like "SNWN"
  smoke_checks.py strum WAV START PCS         after START seconds a float WAV (--audio-out) holds one onset
                                              per note of PCS (pitch classes, e.g. "A,F,C,F"), in order
  smoke_checks.py stored DIR KEY TEXT         the stored document KEY under the data folder DIR holds TEXT
  smoke_checks.py riffsync WAV BACKING START  riff notes after START seconds of a float WAV (--audio-out) lie
                                              within 1 ms of the backing clip's sixteenth grid, without drift
  smoke_checks.py readytorun DLL...           every assembly was compiled ahead: its CLI header points at a
                                              ReadyToRun header
"""
import json
import math
import os
import re
import struct
import sys
import wave
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, header = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
        pos += 12 + length
    width, height, depth, colour, _, _, interlace = header
    channels = {0: 1, 2: 3, 4: 2, 6: 4}.get(colour)
    if depth != 8 or channels is None or interlace != 0:
        raise ValueError("unsupported PNG layout (depth %d, colour type %d)" % (depth, colour))
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        kind = raw[i]
        line = bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - channels] if x >= channels else 0
            b = prev[x]
            c = prev[x - channels] if x >= channels else 0
            if kind == 1:
                line[x] = (line[x] + a) & 255
            elif kind == 2:
                line[x] = (line[x] + b) & 255
            elif kind == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, channels, rows


def check_png(path, want_w, want_h):
    try:
        w, h, ch, rows = read_png(path)
    except (OSError, ValueError, zlib.error, struct.error, TypeError) as e:
        print("%s: unreadable: %s" % (path, e))
        return 1
    if (w, h) != (want_w, want_h):
        print("%s: %dx%d, expected %dx%d" % (path, w, h, want_w, want_h))
        return 1
    colours, total, total2, n = set(), 0.0, 0.0, 0
    for y in range(0, h, 2):
        row = rows[y]
        for x in range(0, w, 2):
            px = tuple(row[x * ch:x * ch + min(ch, 3)])
            colours.add(px)
            lum = sum(px) / len(px)
            total += lum
            total2 += lum * lum
            n += 1
    mean = total / n
    sd = math.sqrt(max(0.0, total2 / n - mean * mean))
    print("%s: %dx%d, %d colours, mean %.1f, deviation %.2f" % (path, w, h, len(colours), mean, sd))
    return 0 if len(colours) >= 16 and sd >= 3.0 else 1


def test_counts(path):
    passed = failed = 0
    with open(path, encoding="utf-8", errors="replace") as f:
        for line in f:
            m = re.search(r"(Passed|Failed)!\s*-\s*Failed:\s*(\d+),\s*Passed:\s*(\d+)", line)
            if m:
                failed += int(m.group(2))
                passed += int(m.group(3))
    print("%d %d" % (passed, failed))
    return 0


def rms(path, start, end):
    with wave.open(path, "rb") as w:
        rate, channels, width = w.getframerate(), w.getnchannels(), w.getsampwidth()
        if width != 2:
            raise SystemExit("expected 16-bit samples")
        frames = w.getnframes()
        a = max(0, int(start * rate))
        b = min(frames, int(end * rate))
        if b <= a:
            print("-inf")
            return 0
        w.setpos(a)
        data = w.readframes(b - a)
    count = len(data) // 2
    samples = struct.unpack("<%dh" % count, data[:count * 2])
    power = sum(s * s for s in samples) / max(1, count)
    level = 20 * math.log10(math.sqrt(power) / 32768.0) if power > 0 else float("-inf")
    print("%.1f" % level)
    return 0


def peak(path):
    with wave.open(path, "rb") as w:
        rate, channels, width = w.getframerate(), w.getnchannels(), w.getsampwidth()
        if width != 2:
            raise SystemExit("expected 16-bit samples")
        data = w.readframes(w.getnframes())
    count = len(data) // 2
    samples = struct.unpack("<%dh" % count, data[:count * 2])
    window = max(1, rate * channels // 10)
    best = 0.0
    for start in range(0, count - window + 1, window // 2):
        chunk = samples[start:start + window]
        best = max(best, sum(s * s for s in chunk) / window)
    level = 20 * math.log10(math.sqrt(best) / 32768.0) if best > 0 else float("-inf")
    print("%.1f" % level)
    return 0


def game_win(dump_path, data_dir):
    import json
    import os
    with open(dump_path, encoding="utf-8") as f:
        dump = json.load(f)
    objects = {o["path"]: o for o in dump["objects"]}
    win = "GameView/Canvas/CanvasTop/WinView/Panel/"

    def shown(name):
        o = objects.get(win + name)
        return o is not None and o.get("active")

    def text(name):
        o = objects.get(win + name)
        return o.get("text", "") if o is not None and o.get("active") else None

    problems = []
    if text("Title") != "SONG COMPLETE!":
        problems.append("no win view")
    score, rate, perfect, miss = text("ScoreLabel"), text("HitRateLabel"), text("PerfectLabel"), text("MissLabel")
    if not (score or "").isdigit() or int(score) <= 0:
        problems.append("score %r" % score)
    if rate != "100%" or miss != "0" or not (perfect or "").isdigit() or int(perfect) <= 0:
        problems.append("hit rate %r, perfect %r, misses %r" % (rate, perfect, miss))
    badges = [b for b in ("Badge1", "Badge2", "Badge3", "PerfectBadge") if shown("Badges/%s/FX" % b)]
    if len(badges) != 4:
        problems.append("badges lit: %s" % badges)
    # The autoplayer's game is offered for recording once and never becomes the player's record.
    with open(os.path.join(data_dir, "velmora.log"), encoding="utf-8", errors="replace") as f:
        offered = f.read().count("Autoplay: the game is not recorded")
    if offered != 1:
        problems.append("the game was offered for recording %d times" % offered)
    with open(os.path.join(data_dir, "store", "SaveGame.txt"), encoding="utf-8", errors="replace") as f:
        best = [int(v) for v in re.findall(r"<BestScore>(-?\d+)</BestScore>", f.read())]
    if not best or any(best):
        problems.append("stored best scores %s" % best)
    print("win view: score %s, hit rate %s, %s perfect, %s missed, %d badges; save: best scores %s"
          % (score, rate, perfect, miss, len(badges), best))
    for p in problems:
        print("problem: " + p)
    return 1 if problems else 0
def read_wav(path):
    """Channels of a 16-bit PCM or 32-bit float WAV file, as lists of floats, and its rate."""
    with open(path, "rb") as f:
        data = f.read()
    if data[:4] != b"RIFF" or data[8:12] != b"WAVE":
        raise SystemExit("not a WAV file: " + path)
    pos, fmt, body = 12, None, None
    while pos + 8 <= len(data):
        cid, size = data[pos:pos + 4], struct.unpack("<I", data[pos + 4:pos + 8])[0]
        chunk = data[pos + 8:pos + 8 + size]
        if cid == b"fmt ":
            fmt = struct.unpack("<HHIIHH", chunk[:16])
        elif cid == b"data":
            body = chunk
        pos += 8 + size + (size & 1)
    tag, channels, rate, _, _, bits = fmt
    if tag == 3 or (tag == 0xFFFE and bits == 32):
        values = struct.unpack("<%df" % (len(body) // 4), body[:len(body) // 4 * 4])
    else:
        values = [v / 32768.0 for v in struct.unpack("<%dh" % (len(body) // 2), body[:len(body) // 2 * 2])]
    return [list(values[c::channels]) for c in range(channels)], rate


def fit(y, x1, x2=None):
    """Least squares y ~ a*x1 (+ b*x2); the residual energy over the energy of y."""
    syy = sum(v * v for v in y)
    s11 = sum(a * a for a in x1); s1y = sum(a * v for a, v in zip(x1, y))
    if syy <= 0 or s11 <= 0:
        return 1.0
    if x2 is None:
        return max(0.0, syy - s1y * s1y / s11) / syy
    s22 = sum(b * b for b in x2); s12 = sum(a * b for a, b in zip(x1, x2)); s2y = sum(b * v for b, v in zip(x2, y))
    det = s11 * s22 - s12 * s12
    if det <= 0:
        return 1.0
    a = (s1y * s22 - s2y * s12) / det
    b = (s2y * s11 - s1y * s12) / det
    return max(0.0, syy - a * s1y - b * s2y) / syy


def game(exe, out):
    import json
    import os
    import subprocess
    results = []

    def check(ok, what):
        results.append(ok)
        print(("PASS: " if ok else "FAIL: ") + what)

    def run(*args):
        return subprocess.run([exe] + list(args), stdout=subprocess.PIPE, stderr=subprocess.STDOUT, timeout=300, text=True)

    os.makedirs(out, exist_ok=True)
    assets = os.path.join(out, "assets")
    run("export-assets", assets)
    mix_path, dump_path = os.path.join(out, "game-mix.wav"), os.path.join(out, "game-notes.json")
    r = run("--headless", "--frames", "700", "--mute", "--autoplay", "--data-dir", os.path.join(out, "game-data"),
            "--scene", "DemoGuitar", "--dump", dump_path + "@540", "--audio-out", mix_path)
    check(r.returncode == 0 and os.path.exists(mix_path) and os.path.exists(dump_path), "headless DemoGuitar run with --dump and --audio-out")
    if not results[-1]:
        print(r.stdout[-2000:])
        return 1

    # The mix is the backing plus the guitar recording, both from one start sample: find that sample from the
    # backing (sound from its first sample), then check that the guitar fits best unshifted.
    (mix, _), _ = read_wav(mix_path)
    (back, _), _ = read_wav(os.path.join(assets, "Audio", "Music", "Groove_Backing.wav"))
    (guitar,), _ = read_wav(os.path.join(assets, "Audio", "Music", "Groove_Guitar.wav"))
    # The song begins at the first sound after silence that goes on without a gap for a second and a half: the
    # start jingle and the count-in ticks before it each fall silent again within about a second.
    gap, hold = 1200, 72000
    onsets, gaps, last_sound = [], [], -10 ** 9
    for i, v in enumerate(mix):
        a = abs(v)
        if a > 1e-3 and i - last_sound > gap:
            onsets.append(i)
        if a > 1e-4:
            if i - last_sound > gap:
                gaps.append(last_sound)
            last_sound = i
    start = next((o for o in onsets if not any(o < g < o + hold for g in gaps)), -1)
    g0 = next((i for i, v in enumerate(guitar) if abs(v) > 1e-3), -1)
    ok = start > 0 and g0 >= 0 and start + g0 + 5000 < len(mix)
    check(ok, "the song's start found in the mix (sample %d) and the guitar's first note in its recording (sample %d)" % (start, g0))
    if ok:
        n, a = 2400, 480
        best = min(range(start - 32, start + 33), key=lambda s: fit(mix[s + a:s + a + n], back[a:a + n]))
        w = g0 + 240
        residual = {k: fit(mix[best + w:best + w + n], back[w:w + n], guitar[w - k:w - k + n]) for k in (-48, -2, -1, 0, 1, 2, 48)}
        others = min(v for k, v in residual.items() if k != 0)
        print("  backing starts at mix sample %d; guitar fit residual by offset: %s" % (best, ", ".join("%+d: %.2e" % kv for kv in sorted(residual.items()))))
        check(residual[0] < 0.25 * others, "backing and guitar recordings start on the same sample")

    # Every note view on its way must sit where one song clock puts it: y = 10 - 17.41 * (clock - start) / 1.3,
    # so that it reaches the hit line (y = -7.41) at its time.
    with open(dump_path, encoding="utf-8") as f:
        dump = json.load(f)
    clocks = []
    for o in dump["objects"]:
        m = re.search(r"/String(\d)/Path/Note (\d+) @([\d.]+)$", o["path"])
        if not m or not o["active"]:
            continue
        end = float(m.group(3))
        local = o["position"][1] - 3.0
        if local < -7.41:
            continue  # a long note's head past the hit line
        if local > 10.0 - 1e-3:
            continue  # spawned ahead, waiting at the top for its start
        clocks.append(end - 1.3 + (10.0 - local) / 17.41 * 1.3)
    spread = max(clocks) - min(clocks) if clocks else 1.0
    seen = sum(clocks) / max(1, len(clocks))
    check(len(clocks) >= 2 and spread < 0.02, "%d note views in the dump agree on one song clock (%.3f s, spread %.4f s)" % (len(clocks), seen, spread))
    # Headless frames are 1/60 s and the audio clock follows them: the song has played from its start sample to the dump's frame.
    heard = dump["frame"] / 60.0 - start / 48000.0
    check(start > 0 and abs(seen - heard) < 2 / 60.0, "the note views sit where the song clock of the mix puts them (views %.3f s, mix %.3f s)" % (seen, heard))

    data = os.path.join(out, "game-win")
    r = run("--headless", "--frames", "7000", "--mute", "--autoplay", "--data-dir", data, "--scene", "DemoGuitar")
    log = open(os.path.join(data, "velmora.log"), encoding="utf-8", errors="replace").read() if os.path.exists(os.path.join(data, "velmora.log")) else ""
    won = re.search(r"Game won: (\d+) points, hit rate 100%, 3 stars", log)
    check(r.returncode == 0 and won is not None, "an --autoplay game of the demo song is won with every note hit")
    check("Autoplay: the game is not recorded" in log, "the autoplayed game is not recorded as the player's")
    return results.count(False)


def read_wav_mono(path):
    """First channel of a 16-bit PCM or 32-bit float WAV as floats in -1..1, and the rate."""
    with open(path, "rb") as f:
        data = f.read()
    if data[:4] != b"RIFF" or data[8:12] != b"WAVE":
        raise ValueError("not a WAV file")
    pos, fmt, body = 12, None, None
    while pos + 8 <= len(data):
        kind, length = struct.unpack("<4sI", data[pos:pos + 8])
        chunk = data[pos + 8:pos + 8 + length]
        if kind == b"fmt ":
            fmt = struct.unpack("<HHIIHH", chunk[:16])
        elif kind == b"data":
            body = chunk
        pos += 8 + length + (length & 1)
    if fmt is None or body is None:
        raise ValueError("no fmt or data chunk")
    tag, channels, rate, _, align, bits = fmt
    if tag == 0xFFFE and len(chunk) >= 26:
        tag = 3 if bits == 32 else 1
    count = len(body) // align
    if tag == 3 and bits == 32:
        values = struct.unpack("<%df" % (count * channels), body[:count * align])
    elif tag == 1 and bits == 16:
        values = [v / 32768.0 for v in struct.unpack("<%dh" % (count * channels), body[:count * align])]
    else:
        raise ValueError("unsupported WAV format %d/%d bits" % (tag, bits))
    return list(values[0::channels]), rate


def metronome(path, bpm, pattern):
    """Click onsets (sound after 50 ms of silence), their spacing against the tempo, and the accent
    pattern read from the clicks' peaks: S strong, W weak, N normal, repeating from the first click."""
    mix, rate = read_wav_mono(path)
    onsets, peaks, silent, gap = [], [], rate, rate // 20
    for i, v in enumerate(mix):
        a = abs(v)
        if a > 3e-4:
            if silent >= gap:
                onsets.append(i)
                peaks.append(0.0)
            silent = 0
            peaks[-1] = max(peaks[-1], a)
        else:
            silent += 1
    want = 60.0 * rate / bpm
    spacing = [b - a for a, b in zip(onsets, onsets[1:])]
    print("%d clicks; spacing %s..%s samples (beat %.2f)" % (len(onsets), min(spacing, default=0), max(spacing, default=0), want))
    if len(onsets) < 2 * len(pattern):
        print("too few clicks")
        return 1
    strong = max(peaks)
    seen = "".join("S" if p > 0.75 * strong else "W" if p > 0.45 * strong else "N" for p in peaks)
    print("accents %s" % seen)
    expected = (pattern * (len(seen) // len(pattern) + 2))[:len(seen)]
    ok = all(abs(s - want) <= 1 for s in spacing) and seen == expected
    return 0 if ok else 1


def screens(folder):
    """The screens around the modes, read from the --dump files the run wrote into folder: the tutorial on
    a first start, the rate pop-up on the second with the same data folder, the real credits and more-apps
    screens with their link buttons. Prints what it found; 0 when all of it is there."""
    def load(name):
        with open(os.path.join(folder, name)) as f:
            return json.load(f)

    def shown(dump, path, component=None):
        for o in dump["objects"]:
            if (o["path"] == path or o["path"].endswith("/" + path)) and o["active"]:
                if component is None or component in o.get("components", []):
                    return o
        return None

    problems = []
    first, second = load("screens-start1.json"), load("screens-start2.json")
    if first["scene"] != "RiffPlayerScene" or not shown(first, "TutorialManager", "TutorialManager") or not shown(first, "InfoContainer/Slide0"):
        problems.append("first start: no tutorial on its first slide in the opening scene")
    if shown(first, "RateUsPopUp"):
        problems.append("first start: the rate pop-up is open")
    if not shown(second, "RateUsPopUp", "RateUsPopUp") or shown(second, "TutorialManager"):
        problems.append("second start: the rate pop-up is not open (or the tutorial is back)")
    for scene, manager, buttons in (("CreditsScene", "CreditsGUIManager", ["UIBackButton", "UIVelmoraButton", "UIFacebookButton", "UIRateUsButton"]),
                                    ("MoreAppsScene", "MoreAppsGUIManager", ["UIBackButton", "UIVelmoraGuitarButton", "UIVelmoraUkuleleButton", "UIVelmoraDrumsButton", "UIVelmoraPianoButton"])):
        dump = load(scene + ".json")
        if dump["scene"] != scene or shown(dump, "Placeholder"):
            problems.append(scene + ": a stand-in, not the real screen")
        if not any(manager in o.get("components", []) for o in dump["objects"]):
            problems.append(scene + ": no " + manager)
        for b in buttons:
            o = shown(dump, b, "BoxCollider2D")
            if o is None:
                problems.append(scene + ": no link button " + b)
                continue
            left, top, w, h = o["rect"]
            if left < 0 or top < 0 or left + w > dump["screen"][0] or top + h > dump["screen"][1]:
                problems.append(scene + ": " + b + " is cut off at " + str(o["rect"]))
    print("screens: " + ("; ".join(problems) if problems else "tutorial, rate pop-up, credits and more apps as expected"))
    return 1 if problems else 0


PITCH_CLASSES = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"]


def goertzel_power(x, start, length, freq, rate):
    k = 2.0 * math.cos(2.0 * math.pi * freq / rate)
    s1 = s2 = 0.0
    for i in range(start, min(len(x), start + length)):
        s0 = x[i] + k * s1 - s2
        s2, s1 = s1, s0
    return s1 * s1 + s2 * s2 - k * s1 * s2


def strum(path, start, expected):
    """Onsets from the rise of note energy (new notes rise, ringing ones only decay) and the pitch class that rose."""
    want = [p.strip() for p in expected.split(",") if p.strip()]
    x, rate = read_wav_mono(path)
    # Bass notes lie below 400 Hz: eight-sample means at a sixth of the rate keep them.
    step = 8
    y = [sum(x[i:i + step]) / step for i in range(0, len(x) - step, step)]
    r = rate / step
    notes = [(n, 440.0 * 2 ** ((n - 69) / 12.0)) for n in range(28, 68)]
    window, hop = int(0.1 * r), int(0.02 * r)
    first = int(start * r)
    powers = {}

    def power(at):
        if at not in powers:
            powers[at] = [goertzel_power(y, at, window, f, r) if at >= 0 else 0.0 for _, f in notes]
        return powers[at]

    flux, gains = [], []
    for at in range(first, len(y) - window, hop):
        now, before = power(at), power(at - window)
        rise = [max(0.0, a - b) for a, b in zip(now, before)]
        flux.append(sum(rise))
        gains.append(rise)
    if not flux or max(flux) <= 0:
        print("no notes after %.2f s" % start)
        return 1
    floor = 0.3 * max(flux)
    onsets = []
    for i in range(1, len(flux) - 1):
        if flux[i] >= floor and flux[i] >= flux[i - 1] and flux[i] > flux[i + 1]:
            if onsets and (i - onsets[-1]) * hop < 0.15 * r:
                if flux[i] > flux[onsets[-1]]:
                    onsets[-1] = i
                continue
            onsets.append(i)
    found = []
    for i in onsets:
        score = [0.0] * 12
        for (n, _), g in zip(notes, gains[i]):
            score[n % 12] += g
        found.append(PITCH_CLASSES[max(range(12), key=lambda c: score[c])])
    times = ", ".join("%.2f s" % (start + i * hop / r) for i in onsets)
    print("onsets at %s; pitch classes %s (expected %s)" % (times, ",".join(found), ",".join(want)))
    return 0 if found == want else 1


def stored(folder, key, text):
    import glob
    import os
    hits = [p for p in glob.glob(os.path.join(folder, "**", key + "*"), recursive=True) if os.path.isfile(p)]
    for p in hits:
        with open(p, encoding="utf-8", errors="replace") as f:
            if text in f.read():
                print("%s holds %s" % (p, text))
                return 0
    print("no stored %s holding %s under %s (%d files)" % (key, text, folder, len(hits)))
    return 1


def riffsync(path, backing_path, riff_start):
    """The backing clip BACKING is found in the mix by the signs of its samples and taken out; the notes
    left (a riff of separate notes) must start within 1 ms of the clip's sixteenth grid, the last ones as
    close as the first."""
    mix, rate = read_wav_mono(path)
    clip, clip_rate = read_wav_mono(backing_path)
    n_clip = len(clip)
    if clip_rate != rate or n_clip < 64:
        print("backing clip %s: %d frames at %d Hz, the mix is at %d Hz" % (backing_path, n_clip, clip_rate, rate))
        return 1
    stride, bits = 7, 24
    mask = (1 << bits) - 1

    def keys(x, lo, hi):
        # the signs of 24 samples 7 apart, from each position on
        table = {}
        for r in range(stride):
            key = 0
            idx = list(range(lo + r, hi, stride))
            for n, i in enumerate(idx):
                key = ((key << 1) | (1 if x[i] > 0 else 0)) & mask
                if n >= bits - 1:
                    table.setdefault(key, []).append(idx[n - bits + 1])
        return table

    span = stride * bits
    ext = clip + clip[:span]
    table = keys(ext, 0, len(ext))
    quiet_from, quiet_to = int((riff_start - 0.5) * rate), int((riff_start - 0.05) * rate)
    start = None
    for p in range(quiet_from, quiet_to - 1024, 997):
        if min(abs(mix[p + k * stride]) for k in range(bits)) < 1e-3:
            continue
        key = 0
        for k in range(bits):
            key = (key << 1) | (1 if mix[p + k * stride] > 0 else 0)
        for c in table.get(key, []):
            num = sum(mix[p + j] * ext[(c + j) % n_clip] for j in range(512))
            den = sum(ext[(c + j) % n_clip] ** 2 for j in range(512))
            g = num / den if den > 0 else 0
            err = sum((mix[p + j] - g * ext[(c + j) % n_clip]) ** 2 for j in range(512))
            if g > 0 and err < 1e-6 * num * g + 1e-9:
                start = p - c
                break
        if start is not None:
            break
    if start is None:
        print("the backing clip is not in the mix before %.2f s" % riff_start)
        return 1
    num = den = 0.0
    for i in range(quiet_from, quiet_to):
        b = clip[(i - start) % n_clip]
        num += mix[i] * b
        den += b * b
    gain = num / den
    # What is left once the backing track is taken out: the bass alone.
    onsets, silent, gap, level = [], 0, rate // 30, 2e-3
    for i in range(quiet_to, len(mix)):
        v = abs(mix[i] - gain * clip[(i - start) % n_clip])
        if v > level:
            if silent >= gap:
                onsets.append(i)
            silent = 0
        else:
            silent += 1
    grid = n_clip / 64.0
    devs = [((o - start) - round((o - start) / grid) * grid) * 1000.0 / rate for o in onsets]
    if len(devs) < 20:
        print("only %d riff notes found after %.2f s" % (len(devs), riff_start))
        return 1
    first, last = sum(devs[:10]) / 10, sum(devs[-10:]) / 10
    worst = max(abs(d) for d in devs)
    print("%d riff notes over %.1f s; backing clip at phase %d, gain %.3f; off its sixteenth grid: worst %.3f ms, first ten %.3f ms, last ten %.3f ms"
          % (len(devs), (onsets[-1] - onsets[0]) / rate, start % n_clip, gain, worst, first, last))
    return 0 if worst < 1.0 and abs(last - first) < 0.1 else 1


def ready_to_run(path):
    """True when the PE file's CLI header has a managed native (ReadyToRun) header."""
    with open(path, "rb") as f:
        data = f.read()
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        return False
    sections = struct.unpack_from("<H", data, pe + 6)[0]
    opt = pe + 24
    magic = struct.unpack_from("<H", data, opt)[0]
    dirs = opt + (112 if magic == 0x20B else 96)
    cli_rva = struct.unpack_from("<I", data, dirs + 14 * 8)[0]
    table = opt + struct.unpack_from("<H", data, pe + 20)[0]

    def offset(rva):
        for i in range(sections):
            sec = table + 40 * i
            size, va, _, raw = struct.unpack_from("<IIII", data, sec + 8)
            if va <= rva < va + max(size, 1):
                return rva - va + raw
        return None

    cli = offset(cli_rva) if cli_rva else None
    if cli is None:
        return False
    native_rva = struct.unpack_from("<I", data, cli + 0x40)[0]
    at = offset(native_rva) if native_rva else None
    return at is not None and data[at:at + 4] == b"RTR\0"


def readytorun(paths):
    plain = [p for p in paths if not ready_to_run(p)]
    for p in plain:
        print("not compiled ahead: %s" % p)
    return 1 if plain or not paths else 0


if __name__ == "__main__":
    cmd = sys.argv[1] if len(sys.argv) > 1 else ""
    if cmd == "png" and len(sys.argv) == 5:
        sys.exit(check_png(sys.argv[2], int(sys.argv[3]), int(sys.argv[4])))
    if cmd == "tests" and len(sys.argv) == 3:
        sys.exit(test_counts(sys.argv[2]))
    if cmd == "rms" and len(sys.argv) == 5:
        sys.exit(rms(sys.argv[2], float(sys.argv[3]), float(sys.argv[4])))
    if cmd == "gamewin" and len(sys.argv) == 4:
        sys.exit(game_win(sys.argv[2], sys.argv[3]))
    if cmd == "peak" and len(sys.argv) == 3:
        sys.exit(peak(sys.argv[2]))
    if cmd == "screens" and len(sys.argv) == 3:
        sys.exit(screens(sys.argv[2]))
    if cmd == "game" and len(sys.argv) == 4:
        try:
            sys.exit(game(sys.argv[2], sys.argv[3]))
        except Exception as e:  # a crash of the checks is a failed check, not a silent one
            print("FAIL: rhythm-game checks could not run: %s" % e)
            sys.exit(1)
    if cmd == "metronome" and len(sys.argv) == 5:
        sys.exit(metronome(sys.argv[2], float(sys.argv[3]), sys.argv[4]))
    if cmd == "strum" and len(sys.argv) == 5:
        sys.exit(strum(sys.argv[2], float(sys.argv[3]), sys.argv[4]))
    if cmd == "riffsync" and len(sys.argv) == 5:
        sys.exit(riffsync(sys.argv[2], sys.argv[3], float(sys.argv[4])))
    if cmd == "stored" and len(sys.argv) == 5:
        sys.exit(stored(sys.argv[2], sys.argv[3], sys.argv[4]))
    if cmd == "readytorun" and len(sys.argv) >= 3:
        sys.exit(readytorun(sys.argv[2:]))
    print(__doc__)
    sys.exit(2)
