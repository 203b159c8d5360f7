"""Terrain tilesets: ground (grass over earth), stone (mossy bricks) and the one-way wooden platform."""
from lib import Canvas, Sheet, hash2

UP, RIGHT, DOWN, LEFT = 1, 2, 4, 8


def edges(c, mask, side_dark, cap_top=True):
    """Outlines the open sides and rounds corners where two open sides meet."""
    if not mask & LEFT:
        c.vline(1, 0, 15, side_dark); c.vline(0, 0, 15, 'k')
    if not mask & RIGHT:
        c.vline(14, 0, 15, side_dark); c.vline(15, 0, 15, 'k')
    if not mask & DOWN:
        c.hline(0, 15, 14, side_dark); c.hline(0, 15, 15, 'k')
    if not mask & UP and cap_top:
        c.hline(0, 15, 0, 'k')
    for open_a, open_b, (x, y), (dx, dy) in (
            (UP, LEFT, (0, 0), (1, 1)), (UP, RIGHT, (15, 0), (-1, 1)),
            (DOWN, LEFT, (0, 15), (1, -1)), (DOWN, RIGHT, (15, 15), (-1, -1))):
        if not mask & open_a and not mask & open_b:
            c.set(x, y, '.'); c.set(x + dx, y, '.'); c.set(x, y + dy, '.')
            c.set(x + dx, y + dy, 'k')


def earth(seed):
    c = Canvas(16, 16, 'd')
    for y in range(16):
        for x in range(16):
            h = hash2(x, y, seed)
            if h < 0.06:
                c.set(x, y, 'e')
            elif h > 0.93:
                c.set(x, y, 'D')
    # a few pebbles: light top-left, shadow bottom-right
    for i in range(3):
        px = 2 + int(hash2(i, 1, seed) * 11)
        py = 2 + int(hash2(i, 2, seed) * 11)
        c.rect(px, py, px + 1, py, 'D'); c.set(px, py + 1, 'D'); c.set(px + 1, py + 1, 'e'); c.set(px + 2, py + 1, 'e')
    return c


def grass_cap(c, seed, flowers=False):
    for x in range(16):
        drip = 5 + int(hash2(x // 2, 9, seed) * 3)
        c.vline(x, 1, 2, 'G')
        c.vline(x, 3, drip - 1, 'g')
        c.set(x, drip, 'f')
        if hash2(x, 7, seed) < 0.3:
            c.set(x, 1, 'l')
    if flowers:
        for i in range(2):
            fx = 2 + int(hash2(i, 5, seed) * 11)
            col = 'p' if i == 0 else 'y'
            c.set(fx, 2, col); c.set(fx - 1, 2, 'w' if col == 'p' else 'Y'); c.set(fx, 3, 'f')


def ground(mask, seed=0, flowers=False, roots=False, fossil=False):
    c = earth(seed)
    if fossil:  # a buried stone
        c.ellipse(8.5, 9.5, 3.6, 2.6, 'S'); c.ellipse(7.8, 8.8, 2.2, 1.4, 'z'); c.set(7, 8, 'w')
        c.hline(6, 11, 12, 'e'); c.set(12, 11, 'e'); c.set(5, 11, 'e')
    if not mask & UP:
        grass_cap(c, seed, flowers)
    if roots and not mask & DOWN:
        for rx in (4, 10):
            c.vline(rx, 9, 13, 'D'); c.set(rx + 1, 11, 'D')
    edges(c, mask, 'e')
    if not mask & UP:
        # grass lips hang over open sides
        for x in (0, 15):
            if not mask & (LEFT if x == 0 else RIGHT):
                c.vline(x, 1, 4, 'k'); c.set(x + (1 if x == 0 else -1), 2, 'G')
    return c


def stone(mask, seed=0, moss=True, cracked=False, lichen=False):
    c = Canvas(16, 16, 'S')
    for y in range(16):
        row, off = y // 4, (4 if (y // 4) % 2 else 0)
        for x in range(16):
            bx = (x + off) % 8
            if y % 4 == 3 or bx == 7:
                c.set(x, y, 's')
            elif y % 4 == 0 or bx == 0:
                c.set(x, y, 'z' if hash2((x + off) // 8, row, seed) < 0.6 else 'S')
            elif hash2(x, y, seed + 3) < 0.05:
                c.set(x, y, 's')
    if cracked:
        for x, y in ((9, 5), (10, 6), (10, 7), (11, 8), (11, 9), (12, 10)):
            c.set(x, y, 'k')
    if lichen:
        for x, y in ((3, 9), (4, 9), (4, 10), (12, 2), (13, 2)):
            c.set(x, y, 'G')
    if not mask & UP:
        c.hline(0, 15, 1, 'z')
        if moss:
            for x in range(16):
                if hash2(x // 3, 4, seed) < 0.6:
                    c.set(x, 1, 'G'); c.set(x, 2, 'g')
                    if hash2(x, 5, seed) < 0.4:
                        c.set(x, 3, 'g')
    edges(c, mask, 's')
    return c


def inner(kind, corner):
    c = Canvas(16, 16)
    top = corner[0] == 'n'
    x = 15 if corner[1] == 'e' else 0
    dx = -1 if corner[1] == 'e' else 1
    y = 0 if top else 15
    dy = 1 if top else -1
    shade = 'e' if kind == 'ground' else 's'
    c.set(x, y, 'k'); c.set(x + dx, y, shade); c.set(x, y + dy, shade)
    if top and kind == 'ground':
        c.set(x, y + dy, 'G'); c.set(x, y + 2 * dy, 'g'); c.set(x + dx, y + dy, 'g')
    if top and kind == 'stone':
        c.set(x, y + dy, 'z')
    return c


def platform(mask):
    c = Canvas(16, 16)
    c.hline(0, 15, 0, 'k'); c.hline(0, 15, 1, 'D'); c.rect(0, 2, 15, 3, 'd'); c.hline(0, 15, 4, 'k')
    c.hline(0, 15, 3, 'e')
    for x in (5, 11):
        c.vline(x, 1, 3, 'e')
    c.set(2, 2, 'z'); c.set(13, 2, 'z')
    if not mask & LEFT:
        c.vline(0, 0, 4, 'k'); c.set(0, 0, '.'); c.set(0, 4, '.'); c.set(1, 0, 'k'); c.set(1, 4, 'k')
        c.set(1, 1, 'D'); c.set(1, 3, 'e')
        # a bracket under the free end
        c.line(2, 5, 4, 7, 'k'); c.line(3, 5, 5, 7, 'e')
    if not mask & RIGHT:
        c.vline(15, 0, 4, 'k'); c.set(15, 0, '.'); c.set(15, 4, '.'); c.set(14, 0, 'k'); c.set(14, 4, 'k')
        c.set(14, 1, 'D'); c.set(14, 3, 'e')
        c.line(13, 5, 11, 7, 'k'); c.line(12, 5, 10, 7, 'e')
    return c


def main(out):
    s = Sheet('Terrain tiles: the number is which neighbours are the same terrain (up 1, right 2, down 4, left 8).')
    for m in range(16):
        s.add(f'ground_{m}', ground(m))
    for corner in ('ne', 'nw', 'se', 'sw'):
        s.add(f'ground_inner_{corner}', inner('ground', corner))
    s.add('ground_var_15_1', ground(15, seed=11))
    s.add('ground_var_15_2', ground(15, seed=23, fossil=True))
    s.add('ground_var_15_3', ground(15, seed=37))
    s.add('ground_var_14_1', ground(14, seed=5, flowers=True))
    s.add('ground_var_14_2', ground(14, seed=8))
    s.add('ground_var_11_1', ground(11, seed=13, roots=True))
    for m in range(16):
        s.add(f'stone_{m}', stone(m))
    for corner in ('ne', 'nw', 'se', 'sw'):
        s.add(f'stone_inner_{corner}', inner('stone', corner))
    s.add('stone_var_15_1', stone(15, seed=4, cracked=True))
    s.add('stone_var_15_2', stone(15, seed=9, lichen=True))
    s.add('stone_var_14_1', stone(14, seed=6))
    s.add('stone_var_14_2', stone(14, seed=2, moss=False))
    s.add('stone_var_11_1', stone(11, seed=7, cracked=True))
    for m in range(16):
        s.add(f'platform_{m}', platform(m))
    s.save(out + '/terrain.sprites')
