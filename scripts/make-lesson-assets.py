#!/usr/bin/env python3
"""Draws the demo lesson's pictures (an apple, a banana, grapes, an orange) into small PNGs and, when
espeak-ng and ffmpeg are installed, speaks its prompts and makes its two answer sounds as MP3 files.

    python3 scripts/make-lesson-assets.py          # writes samples/demo-src/Assets/Demo/Lesson/{Art,Sound}

espeak-ng is a tool for this script only; the app plays the files it made, which are committed."""
import math
import os
import shutil
import struct
import subprocess
import sys
import tempfile
import zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "samples", "demo-src", "Assets", "Demo", "Lesson")
SIZE = 200


def write_png(path, pixels, size=SIZE):
    raw = bytearray()
    for y in range(size):
        raw.append(0)
        for x in range(size):
            raw.extend(pixels[y * size + x])

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(bytes(raw), 9)))
        f.write(chunk(b"IEND", b""))


def draw(shapes):
    """shapes: a list of (inside(x, y) -> bool, (r, g, b)); later shapes paint over earlier ones. Each pixel is
    sampled 4x4 times so edges are smooth; a dark outline is drawn where a shape's coverage ends."""
    pixels = []
    for y in range(SIZE):
        for x in range(SIZE):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(4):
                for sx in range(4):
                    px, py = x + (sx + 0.5) / 4, y + (sy + 0.5) / 4
                    colour = None
                    for inside, rgb in shapes:
                        if inside(px, py):
                            colour = rgb
                    if colour is not None:
                        acc[0] += colour[0]; acc[1] += colour[1]; acc[2] += colour[2]; acc[3] += 255
            n = 16
            a = acc[3] / n
            if a == 0:
                pixels.append((0, 0, 0, 0))
            else:
                k = 255 / acc[3] * (acc[3] / 255)
                pixels.append((int(acc[0] / (acc[3] / 255)), int(acc[1] / (acc[3] / 255)), int(acc[2] / (acc[3] / 255)), int(a)))
    return pixels


def circle(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def ellipse(cx, cy, rx, ry, angle=0.0):
    c, s = math.cos(angle), math.sin(angle)
    def inside(x, y):
        dx, dy = x - cx, y - cy
        u, v = dx * c + dy * s, -dx * s + dy * c
        return (u / rx) ** 2 + (v / ry) ** 2 <= 1
    return inside


def rect(x0, y0, x1, y1):
    return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


def ring(shape_in, shape_out):
    """An outline: inside the larger shape but not the smaller one."""
    return lambda x, y: shape_out(x, y) and not shape_in(x, y)


def apple():
    body = lambda x, y: circle(72, 112, 62)(x, y) or circle(128, 112, 62)(x, y) or circle(100, 140, 50)(x, y)
    outline = lambda x, y: circle(72, 112, 66)(x, y) or circle(128, 112, 66)(x, y) or circle(100, 140, 54)(x, y)
    return [
        (outline, (120, 20, 20)),
        (body, (220, 40, 40)),
        (ellipse(72, 90, 14, 24, 0.5), (250, 140, 140)),
        (rect(95, 20, 106, 60), (110, 70, 30)),
        (ellipse(130, 36, 28, 12, -0.5), (60, 160, 60)),
    ]


def banana():
    """A crescent: a circle less the same circle shifted up, which meet in two pointed tips; tilted a little."""
    tilt = math.radians(-12)
    def turned(shape):
        c, s = math.cos(tilt), math.sin(tilt)
        return lambda x, y: shape(100 + (x - 100) * c - (y - 100) * s, 100 + (x - 100) * s + (y - 100) * c)
    lower, upper = circle(100, 84, 84), circle(100, 34, 84)
    body = turned(lambda x, y: lower(x, y) and not upper(x, y))
    edge = turned(lambda x, y: circle(100, 84, 88)(x, y) and not circle(100, 38, 84)(x, y))
    return [
        (edge, (150, 110, 10)),
        (body, (250, 215, 60)),
        (turned(lambda x, y: lower(x, y) and not circle(100, 46, 84)(x, y) and y > 145), (235, 185, 40)),
        (turned(rect(174, 40, 186, 62)), (100, 70, 25)),
        (turned(circle(22, 62, 5)), (90, 60, 20)),
    ]


def grapes():
    berries = [(70, 70), (100, 70), (130, 70), (85, 97), (115, 97), (145, 97), (55, 97), (70, 124), (100, 124), (130, 124), (85, 151), (115, 151), (100, 176)]
    shapes = [(rect(96, 20, 104, 60), (110, 70, 30)), (ellipse(128, 38, 26, 11, -0.4), (60, 160, 60))]
    for cx, cy in berries:
        shapes.append((circle(cx, cy, 19), (70, 30, 100)))
        shapes.append((circle(cx, cy, 16), (140, 70, 190)))
        shapes.append((circle(cx - 5, cy - 5, 4), (210, 170, 240)))
    return shapes


def orange():
    return [
        (circle(100, 110, 80), (190, 100, 10)),
        (circle(100, 110, 76), (250, 150, 30)),
        (circle(75, 85, 12), (255, 200, 120)),
        (circle(100, 34, 6), (110, 80, 20)),
        (ellipse(120, 28, 22, 9, -0.3), (60, 160, 60)),
    ]


def tone_mp3(path, notes, volume):
    """notes: (frequency, seconds) played one after the other, each with a short fade in and out."""
    parts, filters = [], []
    for i, (freq, secs) in enumerate(notes):
        parts += ["-f", "lavfi", "-i", f"sine=frequency={freq}:duration={secs}:sample_rate=22050"]
        filters.append(f"[{i}]volume={volume},afade=t=in:d=0.02,afade=t=out:st={secs - 0.08}:d=0.08[a{i}]")
    mix = ";".join(filters) + ";" + "".join(f"[a{i}]" for i in range(len(notes))) + f"concat=n={len(notes)}:v=0:a=1[out]"
    subprocess.run(["ffmpeg", "-y", "-loglevel", "error", *parts, "-filter_complex", mix, "-map", "[out]",
                    "-ac", "1", "-b:a", "48k", path], check=True)


def speak_mp3(path, text, voice):
    with tempfile.TemporaryDirectory() as tmp:
        wav = os.path.join(tmp, "say.wav")
        subprocess.run(["espeak-ng", "-v", voice, "-s", "140", "-p", "60", "-w", wav, text], check=True)
        subprocess.run(["ffmpeg", "-y", "-loglevel", "error", "-i", wav, "-ac", "1", "-ar", "22050", "-b:a", "40k", path], check=True)


PROMPTS = {"apple": "Which one is the apple?", "banana": "Which one is the banana?", "grapes": "Where are the grapes?"}

if __name__ == "__main__":
    art, sound = os.path.join(ROOT, "Art"), os.path.join(ROOT, "Sound")
    os.makedirs(art, exist_ok=True)
    os.makedirs(sound, exist_ok=True)
    for name, shapes in (("apple", apple()), ("banana", banana()), ("grapes", grapes()), ("orange", orange())):
        write_png(os.path.join(art, name + ".png"), draw(shapes))
    if shutil.which("ffmpeg") is None or shutil.which("espeak-ng") is None:
        sys.exit("pictures drawn; the sounds need ffmpeg and espeak-ng")
    for name, text in PROMPTS.items():
        speak_mp3(os.path.join(sound, "prompt-" + name + ".mp3"), text, "en-us")
    speak_mp3(os.path.join(sound, "well-done.mp3"), "Well done!", "en-us")
    tone_mp3(os.path.join(sound, "right.mp3"), [(523, 0.12), (659, 0.12), (784, 0.12), (1047, 0.3)], 0.5)
    tone_mp3(os.path.join(sound, "try-again.mp3"), [(392, 0.25), (330, 0.35)], 0.3)
