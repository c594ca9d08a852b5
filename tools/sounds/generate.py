#!/usr/bin/env python3
"""Writes the menu scene's sounds under src/Vantro/resources/Audio/menu: the button click "key_up" and the
looping music "menu" (a soft pentatonic tune). Standard library only; the outputs are committed."""
import math
import os
import struct
import wave

RATE = 16000
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "Vantro", "resources", "Audio", "menu")


def write(name, samples):
    os.makedirs(OUT, exist_ok=True)
    with wave.open(os.path.join(OUT, name + ".wav"), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32000)) for s in samples))


def tone(freq, seconds, volume, attack=0.005, decay=6.0):
    n = int(RATE * seconds)
    return [volume * min(1.0, i / (attack * RATE)) * math.exp(-decay * i / RATE)
            * (math.sin(2 * math.pi * freq * i / RATE) + 0.25 * math.sin(4 * math.pi * freq * i / RATE))
            for i in range(n)]


def click():
    # a short rising "pop"
    n = int(RATE * 0.07)
    out = []
    phase = 0.0
    for i in range(n):
        f = 700 + 900 * i / n
        phase += 2 * math.pi * f / RATE
        out.append(0.6 * math.exp(-50 * i / RATE) * math.sin(phase))
    return out


def tune():
    beat = 0.25
    notes = [523.25, 587.33, 659.25, 783.99, 880.00]  # C D E G A
    melody = [0, 2, 4, 3, 2, 1, 2, -1, 0, 1, 2, 4, 3, 2, 0, -1,
              2, 3, 4, 3, 2, 1, 0, -1, 1, 2, 1, 0, 1, 2, 0, -1]
    bass = [130.81, 98.00, 110.00, 87.31]  # C G A F
    total = int(RATE * beat * len(melody))
    mix = [0.0] * total
    for k, idx in enumerate(melody):
        if idx < 0:
            continue
        start = int(RATE * beat * k)
        for j, s in enumerate(tone(notes[idx], beat * 1.6, 0.22, decay=5.0)):
            mix[(start + j) % total] += s
    bar = len(melody) // len(bass)
    for k, f in enumerate(bass):
        start = int(RATE * beat * bar * k)
        for j, s in enumerate(tone(f, beat * bar, 0.18, attack=0.03, decay=1.2)):
            mix[(start + j) % total] += s
    return mix


write("key_up", click())
write("menu", tune())
