"""Enemies, turrets, rockets and mechanisms."""
import math
from lib import Canvas, Sheet


def crawler(by=0, legs=((4, 15), (7, 15), (10, 15)), blink=False):
    """A horned shell-beetle that runs at the hero, facing right."""
    c = Canvas(16, 16)
    for lx, ly in legs:
        c.line(lx + 1, 12 + by, lx, ly - 1, 'K'); c.set(lx, ly - 1, 'K')
    c.ellipse(7.5, 9.5 + by, 6.2, 4.6, 'n')
    c.ellipse(6.5, 8.2 + by, 4.5, 2.8, 'v')
    c.set(4, 7 + by, 'V'); c.set(5, 6 + by, 'V'); c.set(6, 6 + by, 'V')
    c.hline(2, 13, 12 + by, 'K')
    # horn and face
    c.line(13, 8 + by, 15, 5 + by, 'z'); c.set(15, 4 + by, 'w')
    c.rect(11, 9 + by, 13, 11 + by, 'K')
    if not blink:
        c.set(12, 9 + by, 'R'); c.set(13, 9 + by, 'y')
    c.set(13, 11 + by, 'w')
    for x in (4, 7, 10):
        c.set(x, 4 + by, 'z'); c.set(x, 5 + by, 'S')
    c.outline()
    return c


def flyer(phase):
    """A bat with a glowing eye; phase 0 wings up, 2 wings down."""
    c = Canvas(16, 16)
    wing_y = [-4, -1, 3, -1][phase]
    for side in (-1, 1):
        tip = (7.5 + side * 7, 7 + wing_y)
        mid = (7.5 + side * 4.5, 6 + wing_y * 0.5)
        c.poly([(7.5 + side * 1, 6), mid, tip, (7.5 + side * 5, 10 + wing_y * 0.3), (7.5 + side * 1.5, 10)], 'v')
        c.line(7.5 + side * 2, 7, tip[0], tip[1], 'n')
    c.ellipse(7.5, 8.5, 3.2, 3.4, 'n')
    c.set(6, 4, 'n'); c.set(9, 4, 'n'); c.set(6, 5, 'n'); c.set(9, 5, 'n')
    c.set(6, 8, 'R'); c.set(9, 8, 'R'); c.set(6, 7, 'y'); c.set(9, 7, 'y')
    c.set(7, 11, 'w'); c.set(8, 11, 'w')
    c.outline()
    return c


def turret(up):
    c = Canvas(16, 16)
    if up:
        c.rect(6, 1, 9, 8, 'S'); c.vline(6, 1, 8, 'z'); c.rect(5, 0, 10, 2, 's'); c.hline(5, 10, 0, 'S')
    else:
        c.rect(8, 6, 15, 9, 'S'); c.hline(8, 15, 6, 'z'); c.rect(13, 5, 15, 10, 's'); c.vline(15, 5, 10, 'S')
    c.ellipse(7.5, 11, 5.2, 4.6, 'r'); c.ellipse(6.5, 10, 3, 2.2, 'R')
    c.set(5, 9, 'w')
    c.rect(1, 13, 14, 15, 's'); c.hline(1, 14, 13, 'S')
    c.set(4, 14, 'y'); c.set(11, 14, 'y')
    c.outline()
    return c


def rocket(frame):
    c = Canvas(12, 6)
    c.rect(3, 1, 9, 4, 'z'); c.hline(3, 9, 1, 'w'); c.hline(3, 9, 4, 'S')
    c.poly([(9, 0.6), (12, 3), (9, 5.4)], 'r'); c.set(10, 2, 'R')
    c.rect(3, 0, 4, 0, 'r'); c.rect(3, 5, 4, 5, 'r')
    flame = ['oy', 'yY'][frame]
    c.set(2, 2, flame[1]); c.set(2, 3, flame[1]); c.set(1, 2, flame[0]); c.set(1, 3, flame[0])
    if frame:
        c.set(0, 2, 'o')
    else:
        c.set(0, 3, 'o')
    return c


def door():
    c = Canvas(16, 16)
    for x in (2, 7, 12):
        c.rect(x, 0, x + 2, 15, 'S'); c.vline(x, 0, 15, 'z'); c.vline(x + 2, 0, 15, 's')
        c.set(x + 1, 0, 'z'); c.set(x + 1, 1, 'S')
    c.rect(0, 5, 15, 6, 's'); c.hline(0, 15, 5, 'S')
    c.rect(0, 11, 15, 12, 's'); c.hline(0, 15, 11, 'S')
    for x in (3, 8, 13):
        c.set(x, 5, 'z'); c.set(x, 11, 'z')
    return c


def button(down):
    c = Canvas(16, 16)
    top = 12 if down else 9
    c.rect(3, top, 12, 13, 'r'); c.hline(4, 11, top, 'R'); c.set(4, top + 1, 'w') if not down else None
    c.rect(1, 13, 14, 15, 'S'); c.hline(1, 14, 13, 'z'); c.hline(1, 14, 15, 's')
    c.outline()
    return c


def trampoline(frame):
    c = Canvas(16, 16)
    top = [9, 12, 5][frame]
    c.rect(1, 13, 14, 15, 's'); c.hline(1, 14, 13, 'S')
    n = 13 - top - 2
    for i, y in enumerate(range(top + 2, 13)):
        off = 1 if i % 2 else -1
        c.set(7 + off, y, 'z'); c.set(8 + off, y, 'z')
        c.set(3 + off, y, 'z'); c.set(12 + off, y, 'z')
    c.rect(0, top, 15, top + 1, 'g'); c.hline(0, 15, top, 'G'); c.set(2, top, 'l'); c.set(13, top, 'l')
    c.outline()
    return c


def block(stage=0):
    c = Canvas(16, 16, 'D')
    c.rect(0, 0, 15, 15, 'k'); c.rect(1, 1, 14, 14, 'D'); c.hline(1, 14, 1, 'y'); c.vline(1, 1, 14, 'y')
    c.hline(2, 14, 14, 'd'); c.vline(14, 2, 14, 'd')
    c.line(3, 3, 12, 12, 'd'); c.line(12, 3, 3, 12, 'd')
    for x, y in ((3, 3), (12, 3), (3, 12), (12, 12)):
        c.set(x, y, 'z')
    if stage >= 1:
        c.line(6, 1, 8, 6, 'k'); c.line(8, 6, 7, 9, 'k')
    if stage >= 2:
        c.line(14, 8, 10, 10, 'k'); c.line(10, 10, 7, 9, 'k'); c.line(7, 9, 4, 14, 'k')
    return c


def shards():
    c = Canvas(16, 16)
    for (x, y) in ((1, 2), (10, 1), (3, 10), (11, 9)):
        c.rect(x, y, x + 3, y + 3, 'D'); c.hline(x, x + 3, y, 'y'); c.set(x + 3, y + 3, 'd')
    for x, y in ((8, 7), (6, 13), (14, 14)):
        c.set(x, y, 'D')
    c.outline()
    return c


def lantern():
    c = Canvas(16, 16)
    for y in range(16):
        for x in range(16):
            d = math.hypot(x - 7.5, y - 9)
            if 5.5 < d < 7.5 and (x + y) % 2 == 0:
                c.set(x, y, 'y')
    c.vline(7, 0, 3, 'k'); c.vline(8, 0, 3, 'k')
    c.rect(5, 4, 10, 5, 'e'); c.rect(5, 6, 10, 11, 'y'); c.rect(6, 7, 9, 10, 'Y'); c.set(7, 8, 'w')
    c.vline(5, 6, 11, 'e'); c.vline(10, 6, 11, 'e'); c.rect(5, 12, 10, 12, 'e'); c.rect(6, 13, 9, 13, 'e')
    return c


def chain():
    c = Canvas(8, 8)
    c.rect(2, 0, 5, 4, 'S'); c.rect(3, 1, 4, 3, '.'); c.vline(2, 0, 4, 'z')
    c.rect(3, 4, 4, 7, 's'); c.set(3, 5, 'z')
    return c


def main(out):
    s = Sheet('Enemies, turrets and mechanisms; creatures face right.')
    s.add('enemy_run_idle_0', crawler(), pivot=(8, 0))
    s.add('enemy_run_idle_1', crawler(by=1, blink=True), pivot=(8, 0))
    strides = [((3, 15), (8, 14), (11, 15)), ((5, 14), (7, 15), (12, 14)), ((4, 15), (9, 14), (10, 15)), ((6, 14), (6, 15), (11, 14))]
    for i, legs in enumerate(strides):
        s.add(f'enemy_run_run_{i}', crawler(by=i % 2 - 1 if i % 2 else 0, legs=legs), pivot=(8, 0))
    for i in range(4):
        s.add(f'enemy_fly_{i}', flyer(i))
    s.add('turret_up', turret(True), pivot=(8, 0))
    s.add('turret_side', turret(False), pivot=(8, 0))
    s.add('rocket_0', rocket(0)); s.add('rocket_1', rocket(1))
    s.add('door', door())
    s.add('button_up', button(False), pivot=(8, 0)); s.add('button_down', button(True), pivot=(8, 0))
    for i in range(3):
        s.add(f'trampoline_{i}', trampoline(i), pivot=(8, 0))
    s.add('block', block())
    s.add('block_break_0', block(1)); s.add('block_break_1', block(2)); s.add('block_break_2', shards())
    s.add('light_0', lantern())
    s.add('chain', chain())
    s.save(out + '/creatures.sprites')
