#!/usr/bin/env python3
"""Checks a smoke-run screenshot: a real picture (many colours, not one flat fill) with the player in it,
and no empty void inside the picture: no block of the camera's clear colour (what shows beyond the
arena) larger than VOID_BLOCK pixels on a side, once the letterbox bars (whole rows or columns of
black at the edges, the window's clear colour) are set aside.

usage: check_screenshot.py SHOT.png [--state STATE.json --player-right-of X]
Only the standard library: PNG rows are inflated with zlib and unfiltered here.
"""
import json
import struct
import sys
import zlib

# The Knight's steel and its outline, from the game's palette; both are on the player sprite.
PLAYER_COLOURS = {"steel": (0xAA, 0xB3, 0xC8), "outline": (0x1B, 0x15, 0x26)}
MIN_DISTINCT_COLOURS = 12
# The camera's clear colour: nothing in the arena's art uses it, so a block of it is the void.
VOID_COLOUR = bytes((0x1A, 0x14, 0x23))
VOID_BLOCK = 24
BAR_COLOUR = bytes((0, 0, 0))
MIN_PLAYER_PIXELS = 40


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path}: not a PNG file")
    pos, idat, width = 8, [], None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise SystemExit(f"{path}: unsupported PNG (depth {depth}, colour type {colour}, interlace {interlace})")
            channels = 4 if colour == 6 else 3
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    if width is None:
        raise SystemExit(f"{path}: no image header")
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        ftype, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if ftype == 1:
                line[i] = (line[i] + a) & 255
            elif ftype == 2:
                line[i] = (line[i] + b) & 255
            elif ftype == 3:
                line[i] = (line[i] + ((a + b) >> 1)) & 255
            elif ftype == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, channels, rows


def letterbox(width, height, channels, rows):
    """The picture inside the black bars: (left, top, right, bottom), right and bottom exclusive."""
    def flat_row(y):
        r = rows[y]
        return all(r[x:x + 3] == BAR_COLOUR for x in range(0, width * channels, channels))

    def flat_col(x, top, bottom):
        o = x * channels
        return all(rows[y][o:o + 3] == BAR_COLOUR for y in range(top, bottom))

    top, bottom = 0, height
    while top < bottom and flat_row(top):
        top += 1
    while bottom > top and flat_row(bottom - 1):
        bottom -= 1
    left, right = 0, width
    while left < right and flat_col(left, top, bottom):
        left += 1
    while right > left and flat_col(right - 1, top, bottom):
        right -= 1
    return left, top, right, bottom


def void_blocks(channels, rows, box):
    """Top-left corners of VOID_BLOCK-sized squares inside box that are all the void colour."""
    left, top, right, bottom = box
    found = []
    for by in range(top, bottom - VOID_BLOCK + 1, VOID_BLOCK):
        for bx in range(left, right - VOID_BLOCK + 1, VOID_BLOCK):
            if all(rows[y][x * channels:x * channels + 3] == VOID_COLOUR
                   for y in range(by, by + VOID_BLOCK) for x in range(bx, bx + VOID_BLOCK, 3)):
                found.append((bx, by))
    return found


def main(argv):
    if not argv:
        raise SystemExit(__doc__)
    width, height, channels, rows = read_png(argv[0])
    counts = {}
    for row in rows:
        for x in range(0, width * channels, channels):
            px = row[x:x + 3]
            counts[px] = counts.get(px, 0) + 1
    problems = []
    if len(counts) < MIN_DISTINCT_COLOURS:
        problems.append(f"only {len(counts)} distinct colours (want {MIN_DISTINCT_COLOURS} or more)")
    top = max(counts.values())
    if top > 0.97 * width * height:
        problems.append("one colour covers almost the whole picture")
    for name, rgb in PLAYER_COLOURS.items():
        n = counts.get(bytes(rgb), 0)
        if n < MIN_PLAYER_PIXELS:
            problems.append(f"the player's {name} colour #{bytes(rgb).hex()} shows on {n} pixels (want {MIN_PLAYER_PIXELS}+)")
    box = letterbox(width, height, channels, rows)
    voids = void_blocks(channels, rows, box)
    if voids:
        problems.append(f"{len(voids)} blocks of {VOID_BLOCK}x{VOID_BLOCK} pixels of empty void inside the picture {box}, "
                        f"first at {voids[0]}")
    if "--state" in argv:
        state = json.load(open(argv[argv.index("--state") + 1]))
        limit = float(argv[argv.index("--player-right-of") + 1])
        player = next((o for o in state["objects"] if o["name"] == "Player"), None)
        if player is None:
            problems.append("no Player object in the state dump")
        elif player["x"] <= limit:
            problems.append(f"the player is at x={player['x']}, not right of {limit}")
    print(f"{argv[0]}: {width}x{height}, picture {box}, {len(counts)} colours, {len(voids)} void blocks")
    if problems:
        for p in problems:
            print("  FAIL: " + p)
        return 1
    print("  ok")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
