#!/usr/bin/python3
"""Measures the mix as a player hears it: the built game in a virtual screen plays a campaign battle through OpenAL
Soft's wave-file device, once with music alone, once with effects alone and once with both, at 1x and at 8x.

A campaign with a full line-up is made first, headless, by the whole-campaign script of the tests; each run then
continues it, waits in the hall, attacks a city of 汉国 and records until the battle is over. Printed per run: the
median and loudest second by RMS, peak and K-weighted loudness (ITU-R BS.1770, per second, in LUFS), the 90th
percentile of the momentary loudness (400 ms windows: the moments a sparse battle's hits sound), and per speed how
far the effects sit over the music (positive: the effects are the louder).

Needs the Release build (dotnet build -c Release), xvfb-run, numpy and scipy (Debian's xvfb, python3-numpy,
python3-scipy):  /usr/bin/python3 tools/measure-mix.py [--keep DIR]
"""
import concurrent.futures
import json
import math
import os
import shutil
import struct
import subprocess
import sys
import tempfile

import numpy as np
from scipy.signal import lfilter

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src", "game", "bin", "Release", "net10.0", "juyi")
CAMPAIGN = os.path.join(ROOT, "tests", "fixtures", "整局脚本.txt")
HALL_FRAMES = 240  # the hall's music alone before the war screen
# The campaign script leaves the speed at 8x; "click 1" chooses 1x once the battle shows.
SPEEDS = {"1x": "click 1", "8x": "wait 1"}
FIGHT = ("wait-for 标题\nwait 30\nclick 0\nwait-for 存档一\nclick 存档一\nwait-for 战争\nwait {hall}\nclick 战争\n"
         "wait-for 汉国\nclick 汉国\nclick 攻占城池\nwait-for 撤退\n{speed}\nwait 2400\nwait-for 回主页\nwait 60\nquit\n")


def read_wave(path):
    """The samples of a wave file (16-bit PCM or 32-bit float, plain or extensible) as floats, frames × channels."""
    with open(path, "rb") as f:
        b = f.read()
    i, fmt, data = 12, None, None
    while i + 8 <= len(b):
        cid, n = b[i:i + 4], struct.unpack("<I", b[i + 4:i + 8])[0]
        if cid == b"fmt ":
            fmt = b[i + 8:i + 8 + n]
        elif cid == b"data":
            data = b[i + 8:i + 8 + n]
        i += 8 + n + (n & 1)
    tag, channels, rate, _, _, bits = struct.unpack("<HHIIHH", fmt[:16])
    if tag == 0xFFFE:
        tag = struct.unpack("<H", fmt[24:26])[0]
    if tag == 3 and bits == 32:
        x = np.frombuffer(data, dtype="<f4").astype(np.float64)
    elif tag == 1 and bits == 16:
        x = np.frombuffer(data, dtype="<i2") / 32768.0
    else:
        raise SystemExit(f"{path}: wave format {tag} with {bits} bits is not read here")
    return x[:len(x) - len(x) % channels].reshape(-1, channels), rate


def k_weighted(x, rate):
    """The two filters of BS.1770 (their published coefficients hold at 48 kHz, OpenAL Soft's default rate)."""
    if rate != 48000:
        raise SystemExit(f"the wave device wrote {rate} Hz; the K-weighting here is for 48000")
    x = lfilter([1.53512485958697, -2.69169618940638, 1.19839281085285], [1, -1.69065929318241, 0.73248077421585], x, axis=0)
    return lfilter([1.0, -2.0, 1.0], [1, -1.99004745483398, 0.99007225036621], x, axis=0)


def db(v):
    return 20 * math.log10(max(float(v), 1e-9))


def loudness(k):
    return -0.691 + 10 * math.log10(max(float(np.sum(np.mean(k ** 2, axis=0))), 1e-18))


def measure(path):
    """Per second (RMS dBFS, peak dBFS, loudness LUFS), and the momentary loudness (400 ms every 100 ms)."""
    x, rate = read_wave(path)
    k = k_weighted(x, rate)
    rows = [(db(np.sqrt(np.mean(x[s:s + rate] ** 2))), db(np.max(np.abs(x[s:s + rate]))), loudness(k[s:s + rate]))
            for s in range(0, len(x) - rate + 1, rate)]
    step, window = rate // 10, rate * 4 // 10
    momentary = [loudness(k[s:s + window]) for s in range(0, len(x) - window + 1, step)]
    return rows, momentary


def play(work, name, music, effects, speed):
    d = os.path.join(work, name)
    shutil.copytree(os.path.join(work, "campaign"), os.path.join(d, "data"))
    for f in ("juyi.lock", "juyi.log"):
        if os.path.exists(os.path.join(d, "data", f)):
            os.remove(os.path.join(d, "data", f))
    with open(os.path.join(d, "data", "settings.json"), "w", encoding="utf-8") as f:
        json.dump({"floats": {"音乐": music, "音效": effects}}, f, ensure_ascii=False)
    wav, conf, script = (os.path.join(d, n) for n in ("out.wav", "alsoft.conf", "fight.txt"))
    # No output limiter: an overload must show, not be squeezed away.
    with open(conf, "w") as f:
        f.write(f"[general]\ndrivers = wave\noutput-limiter = false\n[wave]\nfile = {wav}\n")
    with open(script, "w", encoding="utf-8") as f:
        f.write(FIGHT.format(hall=HALL_FRAMES, speed=SPEEDS[speed]))
    env = dict(os.environ, ALSOFT_DRIVERS="wave", ALSOFT_CONF=conf)
    run = subprocess.run(["xvfb-run", "-a", "-s", "-screen 0 1280x2400x24", GAME, "--no-login", "--data-dir",
                          os.path.join(d, "data"), "--script", script, "--seed", "7"],
                         env=env, capture_output=True, text=True, timeout=280)
    if run.returncode != 0:
        raise SystemExit(f"{name}: the game exited {run.returncode}\n{run.stdout[-2000:]}{run.stderr[-2000:]}")
    return measure(wav)


def battle_span(music_rows):
    """From the second the battle's music starts to the last second before it stops."""
    start = HALL_FRAMES // 60 + 1
    end = next((i for i in range(start, len(music_rows)) if music_rows[i][0] < -60), len(music_rows))
    return start, end - 1


def median(v):
    v = sorted(v)
    return v[len(v) // 2]


def main():
    keep = sys.argv[sys.argv.index("--keep") + 1] if "--keep" in sys.argv else None
    work = keep or tempfile.mkdtemp(prefix="juyi-mix-")
    os.makedirs(work, exist_ok=True)
    made = subprocess.run([GAME, "--headless", "--no-login", "--seed", "1", "--data-dir", os.path.join(work, "campaign"),
                           "--script", CAMPAIGN], capture_output=True, text=True, timeout=280)
    if made.returncode != 0:
        raise SystemExit(f"the campaign script failed ({made.returncode}):\n{made.stdout[-2000:]}{made.stderr[-2000:]}")
    runs = [(f"{what} {speed}", m, e, speed) for speed in SPEEDS for what, m, e in
            (("music", 1, 0), ("effects", 0, 1), ("both", 1, 1))]
    with concurrent.futures.ThreadPoolExecutor(3) as pool:
        got = dict(zip([r[0] for r in runs], pool.map(lambda r: play(work, r[0].replace(" ", "-"), *r[1:]), runs)))
    print(f"{'run':<12} {'seconds':>7}  {'RMS median/max':>15}  {'peak median/max':>16}  {'LUFS median/max':>16}"
          f"  {'momentary p90':>13}")
    rows = {"hall music": (got["music 1x"][0][:HALL_FRAMES // 60], got["music 1x"][1][:HALL_FRAMES // 60 * 10])}
    for speed in SPEEDS:
        a, b = battle_span(got[f"music {speed}"][0])
        for what in ("music", "effects", "both"):
            per_second, momentary = got[f"{what} {speed}"]
            rows[f"{what} {speed}"] = (per_second[a:b], momentary[a * 10:b * 10 - 3])
    for name, (r, m) in rows.items():
        cols = [[v[i] for v in r] for i in range(3)]
        print(f"{name:<12} {len(r):>7}  " + "  ".join(f"{median(c):>7.1f}/{max(c):>6.1f}" + " " * (i > 0) for i, c in enumerate(cols))
              + f"  {np.percentile(m, 90):>13.1f}")
    for speed in SPEEDS:
        (m, mm), (e, em) = rows[f"music {speed}"], rows[f"effects {speed}"]
        print(f"effects over music at {speed}: median second RMS {median(v[0] for v in e) - median(v[0] for v in m):+.1f} dB, "
              f"loudness {median(v[2] for v in e) - median(v[2] for v in m):+.1f} LU; "
              f"loudest moments (momentary p90) {np.percentile(em, 90) - np.percentile(mm, 90):+.1f} LU")
    if not keep:
        shutil.rmtree(work)


if __name__ == "__main__":
    main()
