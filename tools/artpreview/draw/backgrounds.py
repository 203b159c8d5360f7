"""Parallax layers: dusk sky, far ruined hills and a near pine forest. Every layer tiles horizontally."""
import math
from lib import Canvas, Sheet, hash2

BAYER = [[0, 8, 2, 10], [12, 4, 14, 6], [3, 11, 1, 9], [15, 7, 13, 5]]
W = 320


def dither(x, y, t):
    return t * 16 > BAYER[y % 4][x % 4] + 0.5


def gradient(c, y0, y1, bands, xs=range(W)):
    """Fills rows y0..y1 with bands of colour, dithered where two bands meet."""
    n = len(bands) - 1
    for y in range(y0, y1 + 1):
        f = (y - y0) / max(1, y1 - y0) * n
        i = min(int(f), n - 1)
        t = f - i
        for x in xs:
            c.px[y][x] = bands[i + 1] if dither(x, y, t) else bands[i]


def wrap_set(c, x, y, col):
    c.set(x % W, y, col)


def sky():
    c = Canvas(W, 180)
    gradient(c, 0, 179, ['b', 'b', 'n', 'v', 'p', 'o'])
    for i in range(70):
        x, y = int(hash2(i, 1) * W), int(hash2(i, 2) * 80)
        if c.px[y][x] in 'bn':
            c.px[y][x] = 'w' if i % 3 else 'C'
            if i % 11 == 0:
                for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)):
                    wrap_set(c, x + dx, y + dy, 'B')
    # the moon, with a soft halo
    for y in range(180):
        for x in range(200, 300):
            d = math.hypot(x - 246, y - 42)
            if d <= 11:
                c.px[y][x] = 'Y' if math.hypot(x - 242, y - 39) > 3 or d > 10 else 'y'
            elif d <= 14 and dither(x, y, 0.5):
                c.px[y][x] = 'V' if c.px[y][x] in 'bn' else c.px[y][x]
    for x, y in ((249, 45), (250, 46), (244, 48)):
        c.set(x, y, 'y')
    # long dusk clouds that wrap around the edge
    for k, (cx, cy, ln) in enumerate(((40, 98, 70), (170, 118, 90), (290, 88, 60), (110, 132, 50))):
        for i in range(ln):
            x = cx + i
            th = 2 + int(3 * math.sin(i / ln * math.pi) + hash2(i // 6, k) * 2)
            for j in range(th):
                wrap_set(c, x, cy - j, 'V' if j == th - 1 else 'p')
            wrap_set(c, x, cy + 1, 'o' if i % 5 else 'p')
    return c


def far():
    c = Canvas(W, 120)
    def h(x):
        a = 2 * math.pi * x / W
        return 60 + 14 * math.sin(a * 2 + 1) + 8 * math.sin(a * 5 + 0.4) + 3 * math.sin(a * 11)
    tops = [int(h(x)) for x in range(W)]
    # ruins on the crests: a tower, a broken arch, another tower
    for tx, tw, th in ((60, 10, 28), (205, 8, 22), (270, 14, 16)):
        base = min(tops[tx % W:(tx + tw) % W or W] or [60])
        for x in range(tx, tx + tw):
            top = base - th
            if (x - tx) % 3 == 1:
                top -= 2  # battlements
            tops[x % W] = min(tops[x % W], top)
    for x in range(130, 160):
        d = abs(x - 145)
        tops[x] = min(tops[x], int(h(145)) - 18 + (0 if d > 10 else 0))
    for y in range(120):
        for x in range(W):
            if y >= tops[x]:
                depth = (y - tops[x]) / 40
                c.px[y][x] = 'n' if dither(x, y, min(1, depth)) else 'v'
                if y == tops[x]:
                    c.px[y][x] = 'V'
    # the arch opening and tower windows let the sky through
    for y in range(120):
        for x in range(W):
            if 137 <= x <= 153 and y >= int(h(145)) - 12 and (x - 145) ** 2 + (y - (int(h(145)) - 8)) ** 2 < 50:
                c.px[y][x] = '.'
    for tx, ty in ((63, 30), (64, 30), (208, 40), (275, 47)):
        base = tops[tx]
        c.set(tx, base + 8, 'p'); c.set(tx, base + 9, 'p')
    c.px[:] = c.px
    return c


def near():
    c = Canvas(W, 100)
    heights = [0] * W
    trees = []
    x = 0
    i = 0
    while x < W:
        hgt = 38 + int(hash2(i, 3) * 40)
        trees.append((x, hgt))
        x += 12 + int(hash2(i, 4) * 14)
        i += 1
    for tx, hgt in trees:
        for dx in range(-14, 15):
            for y in range(100 - hgt, 100):
                t = (y - (100 - hgt)) / hgt  # 0 at the tip
                layer = (y - (100 - hgt)) % 9
                half = t * 12 * (0.6 + 0.4 * layer / 9) + 0.5
                if abs(dx) <= half:
                    xx = (tx + dx) % W
                    col = 'f' if dx < 0 and abs(dx) > half - 2 else 't'
                    if c.px[y][xx] == '.' or col == 't':
                        c.px[y][xx] = col if c.px[y][xx] != 't' else 't'
    for y in range(86, 100):
        for x in range(W):
            c.px[y][x] = 't'
    for x in range(W):
        top = 84 + int(2 * math.sin(2 * math.pi * x / 80))
        for y in range(top, 87):
            c.px[y][x] = 't'
        if hash2(x, 8) < 0.15:
            c.set(x, top - 1, 'f')
    # fireflies
    for k in range(10):
        c.set(int(hash2(k, 9) * W), 60 + int(hash2(k, 10) * 30), 'l')
    return c


def main(out):
    s = Sheet('Background parallax layers, each tiles horizontally; transparent where the sky shows.')
    s.add('bg_sky', sky())
    s.add('bg_far', far())
    s.add('bg_near', near())
    s.save(out + '/backgrounds.sprites')
