"""Intro slides, 160x90: leaving home, the climb, the tower."""
import math
from lib import Canvas, Sheet, hash2
from backgrounds import gradient, dither
import terrain, hero

W, H = 160, 90


def sky(c, bands=('b', 'n', 'v', 'p', 'o'), stars=30, seed=0):
    gradient(c, 0, H - 1, list(bands), range(W))
    for i in range(stars):
        x, y = int(hash2(i, 1, seed) * W), int(hash2(i, 2, seed) * 40)
        if c.px[y][x] in 'bn':
            c.px[y][x] = 'w' if i % 3 else 'C'


def frame(c):
    c.rect(0, 0, W - 1, 0, 'k'); c.rect(0, H - 1, W - 1, H - 1, 'k')
    c.vline(0, 0, H - 1, 'k'); c.vline(W - 1, 0, H - 1, 'k')


def tile_row(c, x0, y0, n, kind='ground', rows=1):
    """Lays a block of terrain n tiles wide and rows tall, picking masks like the game does."""
    f = terrain.ground if kind == 'ground' else terrain.stone
    for j in range(rows):
        for i in range(n):
            m = (1 if j > 0 else 0) | (2 if i < n - 1 else 0) | (4 if j < rows - 1 or y0 + 16 * (j + 1) >= H else 0) | (8 if i > 0 else 0)
            c.blit(f(m), x0 + 16 * i, y0 + 16 * j)


def slide_home():
    c = Canvas(W, H)
    sky(c, seed=1)
    # far ledges rising on the right: where the hero is going
    for x in range(W):
        top = 90 - max(0, (x - 70)) * 0.9 - (12 if (x // 14) % 2 else 0) * (x > 90)
        for y in range(max(0, int(top)), H):
            c.px[y][x] = 'n' if dither(x, y, (y - top) / 30) else 'v'
        if 0 <= int(top) < H:
            c.px[int(top)][x] = 'V'
    tile_row(c, -8, 70, 11, 'ground', 2)
    # the cottage
    c.rect(10, 46, 40, 69, 'D'); c.rect(10, 46, 11, 69, 'd')
    for y in range(48, 69, 4):
        c.hline(12, 40, y, 'd')
    c.poly([(5, 47), (25, 30), (46, 47)], 'r'); c.line(5, 47, 25, 30, 'R'); c.hline(5, 46, 47, 'e')
    c.rect(33, 30, 36, 38, 'S'); c.hline(33, 36, 30, 'z')
    for i, (x, y) in enumerate(((35, 27), (37, 23), (36, 18), (39, 14))):
        c.disc(x, y, 1.6 + i * 0.4, 'V')
    c.rect(16, 52, 22, 58, 'y'); c.vline(19, 52, 58, 'e'); c.hline(16, 22, 55, 'e'); c.rect(16, 52, 22, 53, 'Y')
    c.rect(28, 55, 34, 69, 'e'); c.set(33, 62, 'y')
    c.outline()
    # the hero setting off, with a bundle on a stick
    h = hero.frames(first_look=True)['run_1']
    c.blit(h, 70, 47)
    c.line(72, 58, 77, 52, 'D'); c.disc(77, 51, 1.8, 'p')
    frame(c)
    return c


def slide_climb():
    c = Canvas(W, H)
    sky(c, ('b', 'b', 'n', 'v', 'p'), seed=2)
    # two cliff walls and a ledge between them
    for y in range(0, H, 16):
        for i, x0 in enumerate((0, 16)):
            c.blit(terrain.stone(5 | (2 if i == 0 else 8) | (1 if y > 0 else 0)), x0, y)
        for i, x0 in enumerate((128, 144)):
            c.blit(terrain.stone(5 | (2 if i == 0 else 8) | (1 if y > 0 else 0)), x0, y)
    tile_row(c, 64, 58, 2, 'ground', 1)
    tile_row(c, 32, 74, 6, 'ground', 1)
    # the path of a wall jump, dotted
    pts = [(32, 60), (50, 34), (70, 28), (95, 34), (112, 48), (126, 42)]
    for (x0, y0), (x1, y1) in zip(pts, pts[1:]):
        for t in range(0, 10, 3):
            c.set(x0 + (x1 - x0) * t / 10, y0 + (y1 - y0) * t / 10, 'Y')
    c.blit(hero.frames(first_look=True)['wall_0'], 112, 30)
    c.blit(hero.frames(first_look=True)['jump_0'].copy(), 40, 36)
    ghost = hero.frames(first_look=True)['jump_0']; ghost.replace({k: 'V' for k in 'rRhHBbcnKeyp'}); ghost.replace({'k': 'v'})
    c.blit(ghost, 66, 18)
    frame(c)
    return c


def slide_tower():
    c = Canvas(W, H)
    # first light: the last stars fade over the dawn, and the sun rises behind the hill
    sky(c, ('b', 'n', 'v', 'p', 'o', 'o'), stars=10, seed=3)
    for y in range(H):
        for x in range(W):
            d = math.hypot(x - 112, y - 74)
            if d < 12:
                c.px[y][x] = 'Y' if d < 9 else 'y'
            elif d < 15 and c.px[y][x] in 'po':
                c.px[y][x] = 'y' if dither(x, y, (15 - d) / 3) else c.px[y][x]
    # the tower, wider at the base, its top lost above the frame
    for y in range(H):
        half = 11 + (y / H) ** 2 * 10
        for x in range(int(80 - half), int(80 + half) + 1):
            edge = x - (80 - half)
            c.px[y][x] = 'v' if edge < 2 else 'n' if edge < half * 1.3 else 'K'
    for y in (14, 30, 46, 60):
        c.rect(77, y, 79, y + 4, 'y'); c.set(78, y, 'Y')
        c.hline(int(80 - 11 - (y / H) ** 2 * 10), int(80 + 11 + (y / H) ** 2 * 10), y + 8, 'k')
    for k in range(-2, 3):
        x = 80 + k * 6
        c.rect(x - 1, 0, x + 1, 2, 'k')
    # the hill and the small hero looking up
    for x in range(W):
        top = 76 + int(5 * math.sin(x / 25))
        for y in range(top, H):
            c.px[y][x] = 't' if y > top else 'f'
    c.blit(hero.frames()['idle_0'].flip_x(), 132, 58)
    for x, y in ((20, 60), (34, 66), (140, 40)):
        c.set(x, y, 'l')
    frame(c)
    return c


def main(out):
    s = Sheet('Intro slides for the first level.')
    s.add('intro_0', slide_home())
    s.add('intro_1', slide_climb())
    s.add('intro_2', slide_tower())
    s.save(out + '/intro.sprites')
