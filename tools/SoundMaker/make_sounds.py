#!/usr/bin/env python3
"""Synthesises the game's sound effects and writes them as 16-bit PCM mono WAV files.

Only the standard library is used. Every clip is built from a few simple voices (bell, wooden knock,
pluck, filtered noise) with smooth envelopes, then faded at both ends and scaled to a fixed peak, so no
clip starts or ends with a click and none clips. Output is deterministic (noise uses a fixed seed).

Usage: python3 tools/SoundMaker/make_sounds.py [output folder]
The default output folder is app/assets/Sounds/ of the repository.
"""

import math
import os
import random
import struct
import sys
import wave

RATE = 22050
PEAK = 0.79  # about -2 dBFS, for the jingles
SHORT_PEAK = 0.63  # about -4 dBFS, for the clicks and other short effects heard many times a game
EDGE_IN = 0.002  # seconds of fade-in on every clip
EDGE_OUT = 0.012  # seconds of fade-out on every clip

TAU = 2 * math.pi


def note(name):
    """Frequency of a note name such as 'C5', 'F#4' or 'Bb3' (A4 = 440 Hz)."""
    steps = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    semis = steps[name[0]]
    rest = name[1:]
    if rest[0] == "#":
        semis += 1
        rest = rest[1:]
    elif rest[0] == "b":
        semis -= 1
        rest = rest[1:]
    octave = int(rest)
    return 440.0 * 2 ** ((semis + (octave - 4) * 12) / 12)


def silence(seconds):
    return [0.0] * int(round(seconds * RATE))


def mix(buffer, voice, at, gain=1.0):
    """Adds voice into buffer starting at `at` seconds, growing the buffer when needed."""
    start = int(round(at * RATE))
    end = start + len(voice)
    if end > len(buffer):
        buffer.extend([0.0] * (end - len(buffer)))
    for i, v in enumerate(voice):
        buffer[start + i] += v * gain
    return buffer


def attack_env(i, attack):
    t = i / RATE
    return 1.0 if t >= attack else math.sin(0.5 * math.pi * t / attack) ** 2


def bell(freq, seconds, decay=0.35, bright=1.0, attack=0.004):
    """A soft bell: a few inharmonic partials, the higher ones dying faster."""
    partials = [(1.0, 1.0, 1.0), (2.0, 0.45 * bright, 1.8), (3.01, 0.22 * bright, 2.6), (4.2, 0.1 * bright, 3.6)]
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        s = 0.0
        for ratio, amp, speed in partials:
            f = freq * ratio
            if f >= RATE / 2:
                continue
            s += amp * math.exp(-t * speed / decay) * math.sin(TAU * f * t)
        out.append(s * attack_env(i, attack) * 0.55)
    return out


def knock(freq, seconds, decay=0.025, drop=0.25):
    """A wooden knock: a sine whose pitch falls a little, with a hollow partial and a fast decay."""
    n = int(seconds * RATE)
    out = []
    phase1 = phase2 = 0.0
    for i in range(n):
        t = i / RATE
        f = freq * (1 + drop * math.exp(-t / 0.006))
        phase1 += TAU * f / RATE
        phase2 += TAU * f * 2.76 / RATE
        s = math.sin(phase1) * math.exp(-t / decay) + 0.35 * math.sin(phase2) * math.exp(-t / (decay * 0.45))
        out.append(s * attack_env(i, 0.0008))
    return out


def pluck(freq, seconds, decay=0.12, attack=0.002):
    """A bright plucked tone: odd and even harmonics with a quick decay."""
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        s = (math.sin(TAU * freq * t) + 0.5 * math.sin(TAU * 2 * freq * t) * math.exp(-t / (decay * 0.5))
             + 0.25 * math.sin(TAU * 3 * freq * t) * math.exp(-t / (decay * 0.3)))
        out.append(s * math.exp(-t / decay) * attack_env(i, attack) * 0.6)
    return out


def soft_square(freq, seconds, decay=0.15, attack=0.006):
    """A muted buzzy tone (first odd harmonics of a square wave) used for the refusal sound."""
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        s = sum(math.sin(TAU * freq * k * t) / k for k in (1, 3, 5, 7) if freq * k < RATE / 2)
        env = attack_env(i, attack) * math.exp(-t / decay)
        out.append(s * env * 0.5)
    return out


def noise_sweep(seconds, f_from, f_to, q=4.0, seed=7):
    """Band-passed noise whose centre glides from f_from to f_to, shaped by a smooth hump."""
    rng = random.Random(seed)
    n = int(seconds * RATE)
    out = []
    low = band = 0.0
    for i in range(n):
        x = i / max(1, n - 1)
        centre = f_from * (f_to / f_from) ** x
        f = 2 * math.sin(math.pi * min(centre, RATE / 6) / RATE)
        damp = 1.0 / q
        # State-variable filter: band-pass output.
        high = rng.uniform(-1, 1) - low - damp * band
        band += f * high
        low += f * band
        env = math.sin(math.pi * x) ** 2
        out.append(band * env * 1.6)
    return out


def chord(names, seconds, decay, bright=0.8):
    out = []
    for k, name in enumerate(names):
        mix(out, bell(note(name), seconds, decay=decay, bright=bright), 0.0, 1.0 / len(names) ** 0.5)
    return out


def reverb(buffer, wet=0.18, tail=0.35):
    """A light room: three feedback combs and the dry signal; the buffer grows by `tail` seconds."""
    out = buffer + [0.0] * int(tail * RATE)
    result = list(out)
    for delay_s, feedback in ((0.0297, 0.55), (0.0371, 0.5), (0.0411, 0.45)):
        d = int(delay_s * RATE)
        comb = [0.0] * len(out)
        for i in range(len(out)):
            comb[i] = out[i] + (comb[i - d] * feedback if i >= d else 0.0)
        for i in range(len(out)):
            result[i] += comb[i] * wet / 3
    return result


def finish(buffer, fade_out=EDGE_OUT, peak=PEAK):
    """Fades both ends (the end along a cosine release of `fade_out` seconds) and scales the clip to `peak`."""
    n = len(buffer)
    fade_in = max(1, int(EDGE_IN * RATE))
    fade_out = max(1, int(fade_out * RATE))
    for i in range(min(fade_in, n)):
        buffer[i] *= i / fade_in
    for i in range(min(fade_out, n)):
        buffer[n - 1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / fade_out)
    top = max(abs(v) for v in buffer) or 1.0
    return [v * peak / top for v in buffer]


def trim(buffer, seconds):
    return buffer[: int(seconds * RATE)]


# ---- the clips -------------------------------------------------------------------------------------------

def ui_click():
    b = knock(2300, 0.05, decay=0.007, drop=0.1)
    mix(b, bell(3400, 0.05, decay=0.012, bright=0.2), 0.0, 0.25)
    return trim(b, 0.05)


def ui_dialog():
    b = []
    mix(b, bell(note("E5"), 0.3, decay=0.16), 0.0)
    mix(b, bell(note("B5"), 0.3, decay=0.18), 0.07, 0.8)
    return trim(reverb(b, wet=0.15, tail=0.08), 0.38)


def ui_swoosh():
    b = noise_sweep(0.24, 700, 3600, q=3.0, seed=11)
    return trim(b, 0.24)


def ui_switch():
    b = []
    mix(b, knock(1500, 0.04, decay=0.006, drop=0.1), 0.0)
    mix(b, knock(2200, 0.05, decay=0.007, drop=0.1), 0.045, 0.9)
    return trim(b, 0.1)


def pai_click():
    b = knock(820, 0.08, decay=0.016, drop=0.35)
    mix(b, noise_sweep(0.012, 2500, 1800, q=2.0, seed=3), 0.0, 0.35)
    return trim(b, 0.08)


def pai_illegal_click():
    b = []
    mix(b, soft_square(196, 0.1, decay=0.045), 0.0)
    mix(b, soft_square(165, 0.12, decay=0.04), 0.08, 0.9)
    return trim(b, 0.2)


def pai_select():
    b = knock(1150, 0.1, decay=0.02, drop=0.2)
    mix(b, pluck(note("A6"), 0.1, decay=0.03), 0.004, 0.45)
    return trim(b, 0.1)


def pai_remove():
    b = []
    for k, name in enumerate(("C6", "E6", "G6")):
        mix(b, bell(note(name), 0.22, decay=0.08, bright=0.6), k * 0.04, 0.8)
    mix(b, noise_sweep(0.16, 5000, 9000, q=6.0, seed=5), 0.02, 0.18)
    return trim(reverb(b, wet=0.15, tail=0.1), 0.36)


def start():
    b = []
    for k, name in enumerate(("C5", "E5", "G5")):
        mix(b, bell(note(name), 0.35, decay=0.16), k * 0.11)
    mix(b, chord(("C5", "G5", "C6"), 0.6, decay=0.28), 0.33, 0.9)
    return trim(reverb(b, wet=0.2, tail=0.25), 1.1)


def win():
    b = []
    melody = (("G5", 0.0), ("C6", 0.13), ("E6", 0.26), ("G6", 0.39), ("E6", 0.55), ("G6", 0.68))
    for name, at in melody:
        mix(b, bell(note(name), 0.4, decay=0.15, bright=0.9), at, 0.8)
    mix(b, chord(("C5", "E5", "G5", "C6", "E6"), 1.1, decay=0.5, bright=0.7), 0.84)
    return trim(reverb(b, wet=0.22, tail=0.3), 1.95)


def lose():
    b = []
    for k, name in enumerate(("G4", "F#4", "F4")):
        mix(b, bell(note(name), 0.45, decay=0.2, bright=0.4), k * 0.22, 0.8)
    mix(b, chord(("E4", "G4", "B3"), 0.8, decay=0.35, bright=0.3), 0.66)
    return trim(reverb(b, wet=0.2, tail=0.25), 1.5)


def honor():
    b = []
    for k, name in enumerate(("C6", "E6", "G6", "B6", "C7", "E7")):
        mix(b, bell(note(name), 0.5, decay=0.18, bright=0.7), k * 0.07, 0.6)
    mix(b, chord(("F4", "A4", "C5", "E5", "A5"), 1.4, decay=0.6, bright=0.6), 0.42)
    for k, name in enumerate(("A6", "C7", "E7", "G7")):
        mix(b, bell(note(name), 0.35, decay=0.1, bright=0.3), 0.62 + k * 0.11, 0.25)
    return trim(reverb(b, wet=0.25, tail=0.35), 2.0)


# name: (maker, release at the end in seconds, peak)
CLIPS = {
    "UiClick": (ui_click, 0.012, SHORT_PEAK),
    "UiDialog": (ui_dialog, 0.09, SHORT_PEAK),
    "UiSwoosh": (ui_swoosh, 0.02, SHORT_PEAK),
    "UiSwitch": (ui_switch, 0.015, SHORT_PEAK),
    "PaiClick": (pai_click, 0.02, SHORT_PEAK),
    "PaiIllegalClick": (pai_illegal_click, 0.05, SHORT_PEAK),
    "PaiSelect": (pai_select, 0.02, SHORT_PEAK),
    "PaiRemove": (pai_remove, 0.05, SHORT_PEAK),
    "Start": (start, 0.15, PEAK),
    "Win": (win, 0.35, PEAK),
    "Lose": (lose, 0.3, PEAK),
    "Honor": (honor, 0.3, PEAK),
}


def write_wav(path, samples):
    frames = b"".join(struct.pack("<h", max(-32767, min(32767, int(round(v * 32767))))) for v in samples)
    temp = path + ".tmp"
    with wave.open(temp, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(frames)
    os.replace(temp, path)


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, "..", "..", "app", "assets", "Sounds")
    os.makedirs(out, exist_ok=True)
    for name, (make, release, peak) in CLIPS.items():
        samples = finish(make(), release, peak)
        path = os.path.join(out, name + ".wav")
        write_wav(path, samples)
        print(f"{name}.wav {len(samples) / RATE:.3f} s")


if __name__ == "__main__":
    main()
