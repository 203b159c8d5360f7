"""HUD and menu art: health bar, on-screen buttons, panels, small icons and the title logo."""
import math
from lib import Canvas, Sheet, hash2


def hp_frame():
    c = Canvas(64, 10, 'K')
    c.rect(0, 0, 63, 9, 'k')
    c.rect(1, 1, 62, 8, 'S'); c.hline(1, 62, 1, 'z'); c.vline(1, 1, 8, 'z'); c.hline(2, 62, 8, 's')
    c.rect(3, 3, 60, 6, 'K'); c.hline(3, 60, 3, 'k')
    for x, y in ((1, 1), (62, 1), (1, 8), (62, 8)):
        c.set(x, y, 'y')
    c.set(0, 0, '.'); c.set(63, 0, '.'); c.set(0, 9, '.'); c.set(63, 9, '.')
    return c


def hp_fill():
    c = Canvas(4, 2)
    c.hline(0, 3, 0, 'R'); c.hline(0, 3, 1, 'r')
    return c


def button(size, round_=True):
    c = Canvas(size, size)
    m = (size - 1) / 2
    if round_:
        c.disc(m, m, m - 0.3, 'k'); c.disc(m, m, m - 1.3, 'v'); c.disc(m, m - 0.8, m - 2.3, 'n')
    else:
        c.rect(1, 0, size - 2, size - 1, 'k'); c.rect(0, 1, size - 1, size - 2, 'k')
        c.rect(1, 1, size - 2, size - 2, 'v'); c.rect(2, 1, size - 3, size - 3, 'n'); c.hline(2, size - 3, 1, 'V')
    return c


def glyph(c, pts, col='w'):
    for x, y in pts:
        c.set(x, y, col)


def icon_menu():
    c = button(16, round_=False)
    for y in (4, 7, 10):
        c.rect(4, y, 11, y + 1, 'w'); c.hline(4, 11, y + 1, 'C')
    return c


def icon_retry():
    c = button(16, round_=False)
    for a in range(40, 330, 8):
        r = math.radians(a)
        c.set(7.5 + math.cos(r) * 4, 7.5 - math.sin(r) * 4, 'w')
        c.set(7.5 + math.cos(r) * 3.2, 7.5 - math.sin(r) * 3.2, 'w')
    c.poly([(10, 1.5), (14.5, 5), (9.5, 7)], 'w')
    return c


def icon_arrow(left):
    c = button(24)
    c.poly([(7, 12), (14, 5.5), (14, 9), (18, 9), (18, 15), (14, 15), (14, 18.5)], 'w')
    return c.flip_x() if not left else c


def icon_jump():
    c = button(24)
    c.poly([(12, 5), (18.5, 12), (15, 12), (15, 18), (9, 18), (9, 12), (5.5, 12)], 'w')
    return c


def icon_dialog():
    c = button(24)
    c.rect(6, 7, 17, 14, 'w'); c.rect(7, 6, 16, 15, 'w')
    c.poly([(8, 15), (12, 15), (8, 19)], 'w')
    for x in (9, 12, 15):
        c.set(x - 0.5, 10.5, 'n')
    c.hline(7, 16, 15, 'C')
    return c


def ring():
    c = Canvas(24, 24)
    c.ring(11.5, 11.5, 9.2, 11.6, 'w')
    return c


def panel():
    c = Canvas(24, 24, 'K')
    c.rect(0, 0, 23, 23, 'k')
    c.rect(1, 1, 22, 22, 'v'); c.hline(1, 22, 1, 'V'); c.vline(1, 1, 22, 'V'); c.hline(2, 22, 22, 'n')
    c.rect(2, 2, 21, 21, 'k')
    c.rect(3, 3, 20, 20, 'K')
    for x, y in ((1, 1), (22, 1), (1, 22), (22, 22)):
        c.set(x, y, 'y')
    for x, y in ((0, 0), (23, 0), (0, 23), (23, 23)):
        c.set(x, y, '.')
    return c


def clock():
    c = Canvas(12, 12)
    c.disc(5.5, 6, 5.3, 'k'); c.disc(5.5, 6, 4.3, 'w'); c.set(5, 0, 'k'); c.set(6, 0, 'k')
    c.vline(5, 3, 6, 'k'); c.hline(5, 7, 6, 'k'); c.set(8, 3, 'S'); c.set(3, 9, 'S')
    c.rect(5, 0, 6, 0, 'y')
    return c


def small_medal():
    c = Canvas(12, 12)
    c.disc(5.5, 5.5, 5.3, 'k'); c.disc(5.5, 5.5, 4.3, 'o'); c.disc(5.0, 5.0, 3.4, 'y')
    glyph(c, ((5, 3), (4, 5), (5, 5), (6, 5), (5, 4), (3, 5), (7, 5), (4, 7), (6, 7), (5, 6)), 'o')
    c.set(3, 3, 'w')
    return c


LETTERS = {
    'L': ['#....', '#....', '#....', '#....', '#....', '#....', '#####'],
    'E': ['#####', '#....', '#....', '####.', '#....', '#....', '#####'],
    'D': ['####.', '#...#', '#...#', '#...#', '#...#', '#...#', '####.'],
    'G': ['.####', '#....', '#....', '#..##', '#...#', '#...#', '.###.'],
}


def logo():
    c = Canvas(124, 37)
    body = Canvas(124, 37)
    x0, y0, s = 4, 4, 4
    for ch in 'LEDGE':
        g = LETTERS[ch]
        for gy, row in enumerate(g):
            for gx, v in enumerate(row):
                if v == '#':
                    body.rect(x0 + gx * s, y0 + gy * s, x0 + gx * s + s - 1, y0 + gy * s + s - 1, 'y')
        x0 += 5 * s + 4
    for y in range(body.h):
        for x in range(body.w):
            if body.px[y][x] != '.':
                t = y - y0
                body.px[y][x] = 'Y' if t < 3 else 'y' if t < 14 else 'o' if t < 23 else 'D'
    # a grassy lip on every top surface: this is a game of ledges
    for x in range(body.w):
        for y in range(1, body.h):
            if body.px[y][x] != '.' and body.px[y - 1][x] == '.':
                body.px[y][x] = 'G'
                body.set(x, y + 1, 'g')
                if hash2(x, 1) < 0.3:
                    body.set(x, y + 2, 'g')
    shadow = body.copy(); shadow.replace({k: 'n' for k in 'YyoDGg'})
    c.blit(shadow, 1, 2); c.outline('K')
    c.blit(body, 0, 0)
    c.outline('k')
    return c


def main(out):
    s = Sheet('HUD and menu art.')
    s.add('hud_hp_frame', hp_frame(), border=(3, 3, 3, 3))
    s.add('hud_hp_fill', hp_fill())
    s.add('hud_menu', icon_menu())
    s.add('hud_retry', icon_retry())
    s.add('hud_arrow_left', icon_arrow(True))
    s.add('hud_arrow_right', icon_arrow(False))
    s.add('hud_jump', icon_jump())
    s.add('hud_dialog', icon_dialog())
    s.add('hud_ring', ring())
    s.add('hud_panel', panel(), border=(6, 6, 6, 6))
    s.add('hud_clock', clock())
    s.add('hud_medal', small_medal())
    s.add('title_logo', logo())
    s.save(out + '/hud.sprites')
