#!/usr/bin/env python3
"""Checks the sound effects: all twelve present, 16-bit PCM mono, 22.05 or 44.1 kHz, short, quiet at both ends, no clipping."""

import math
import os
import struct
import sys
import wave

NAMES = ["UiClick", "UiDialog", "UiSwoosh", "UiSwitch", "PaiClick", "PaiIllegalClick", "PaiSelect",
         "PaiRemove", "Start", "Win", "Lose", "Honor"]
SHORT = {"UiClick", "UiSwitch", "PaiClick", "PaiSelect"}


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    folder = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, "..", "..", "app", "assets", "Sounds")
    failures = []
    for name in NAMES:
        path = os.path.join(folder, name + ".wav")
        if not os.path.isfile(path):
            failures.append(f"missing {name}.wav")
            continue
        with wave.open(path, "rb") as w:
            channels, width, rate, frames = w.getnchannels(), w.getsampwidth(), w.getframerate(), w.getnframes()
            data = struct.unpack(f"<{frames}h", w.readframes(frames)) if width == 2 and channels == 1 else ()
        seconds = frames / rate if rate else 0
        if channels != 1 or width != 2 or rate not in (22050, 44100):
            failures.append(f"{name}: {channels} channels, {width * 8} bits, {rate} Hz")
            continue
        limit = 0.15 if name in SHORT else 2.05
        if not 0.02 < seconds <= limit:
            failures.append(f"{name}: {seconds:.3f} s, limit {limit} s")
        peak = max(abs(v) for v in data)
        if peak >= 32767:
            failures.append(f"{name}: clips")
        edge = max(abs(v) for v in data[:3] + data[-3:])
        if edge > 0.02 * 32767:
            failures.append(f"{name}: starts or ends loud ({edge})")
        print(f"{name}.wav {seconds:.3f} s, peak {20 * math.log10(peak / 32767):.1f} dBFS, {os.path.getsize(path)} bytes")
    for f in failures:
        print("FAIL " + f, file=sys.stderr)
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
