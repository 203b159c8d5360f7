"""The hero: a small red-hooded climber, 16x24 frames, feet at the bottom centre, facing right."""
from lib import Canvas, Sheet

FLOOR = 22  # last row the boots touch; the outline takes row 23


def hero(by=0, hx=0, back_foot=(5, FLOOR), front_foot=(10, FLOOR), back_hand=(6, 17), front_hand=(10, 17),
         eyes='open', scarf=((5, 13), (3, 13), (2, 14)), hood_tip=None, first_look=False):
    """first_look: the hero as first drawn (a thin hood tip, a one-pixel scarf), kept by the first intro slides."""
    if hood_tip is None:
        hood_tip = ((4, 6), (3, 5)) if first_look else ((4, 6), (4, 7), (3, 6))
    c = Canvas(16, 24)
    hip = 18 + by
    # back limbs first, darker, so the front ones overlap them
    c.line(7, hip, back_foot[0], back_foot[1] - 1, 'K')
    c.set(back_foot[0], back_foot[1], 'e'); c.set(back_foot[0] + 1, back_foot[1], 'e')
    raised = back_hand[1] < 13 + by
    if not raised:
        c.line(7 + hx, 14 + by, back_hand[0], back_hand[1], 'b'); c.set(*back_hand, 'H')
    for i, p in enumerate(scarf):  # a ribbon two pixels wide, thinning to its tip
        c.set(p[0] + hx, p[1] + by, 'r')
        if i < len(scarf) - 1 and not first_look:
            c.set(p[0] + hx, p[1] + by + 1, 'r')
    # tunic with belt and buckle
    c.rect(6 + hx, 13 + by, 10 + hx, hip, 'B')
    c.vline(7 + hx, 14 + by, 16 + by, 'c')
    c.hline(6 + hx, 10 + hx, 17 + by, 'e'); c.set(9 + hx, 17 + by, 'y')
    # front leg
    c.line(9, hip, front_foot[0], front_foot[1] - 1, 'n')
    c.set(front_foot[0], front_foot[1], 'e'); c.set(front_foot[0] + 1, front_foot[1], 'e')
    # hood and face
    cx, cy = 8.5 + hx, 9 + by
    c.ellipse(cx, cy, 4.3, 4.0, 'r')
    for p in hood_tip:
        c.set(p[0] + hx, p[1] + by, 'r')
    for x, y in ((5, 7), (6, 6), (7, 6)):
        c.set(x + hx, y + by, 'R')
    c.rect(8 + hx, 8 + by, 11 + hx, 11 + by, 'h')
    c.set(12 + hx, 9 + by, 'h'); c.set(12 + hx, 10 + by, 'h')
    c.hline(8 + hx, 11 + hx, 11 + by, 'H')
    c.hline(8 + hx, 11 + hx, 7 + by, 'r')
    if eyes == 'open':
        c.set(9 + hx, 9 + by, 'k'); c.set(11 + hx, 9 + by, 'k')
    elif eyes == 'blink':
        c.set(9 + hx, 10 + by, 'H'); c.set(11 + hx, 10 + by, 'H')
    elif eyes == 'happy':
        c.set(9 + hx, 9 + by, 'k'); c.set(11 + hx, 9 + by, 'k')
        c.set(8 + hx, 10 + by, 'p'); c.set(12 + hx, 10 + by, 'p')
        c.set(10 + hx, 11 + by, 'r')
    elif eyes == 'x':
        c.set(9 + hx, 9 + by, 'k'); c.set(11 + hx, 9 + by, 'k'); c.set(10 + hx, 10 + by, 'k')
    if raised:  # arms thrown up show over the hood
        c.line(7 + hx, 13 + by, back_hand[0], back_hand[1], 'b'); c.set(*back_hand, 'h')
    # front arm on top
    sx, sy = 9 + hx, 14 + by
    c.line(sx, sy, front_hand[0], front_hand[1], 'c'); c.set(*front_hand, 'h')
    c.outline()
    return c


def recolour(c, m):
    d = c.copy(); d.replace(m); return d


def sparkle(c, x, y, big=False):
    c.set(x, y, 'w')
    for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)):
        c.set(x + dx, y + dy, 'Y')
    if big:
        for dx, dy in ((2, 0), (-2, 0), (0, 2), (0, -2)):
            c.set(x + dx, y + dy, 'y')


def frames(first_look=False):
    f = {}

    def pose(**kw):
        return hero(first_look=first_look, **kw)

    tall_tip = ((4, 6), (4, 5), (4, 4)) if first_look else ((4, 6), (4, 5), (5, 5), (4, 4))
    f['idle_0'] = pose()
    f['idle_1'] = pose(by=1, scarf=((5, 13), (3, 14), (2, 15)), back_hand=(6, 18), front_hand=(10, 18))
    f['idle_2'] = pose(by=1, scarf=((5, 13), (3, 14), (2, 15)), back_hand=(6, 18), front_hand=(10, 18))
    f['idle_3'] = pose(eyes='blink')
    run_scarf = [((5, 13), (3, 12), (2, 12), (1, 11)), ((5, 13), (3, 13), (2, 12), (1, 12))]
    legs = [((4, 21), (12, FLOOR), -1, (11, 15), (6, 17)),
            ((5, 20), (11, FLOOR), 0, (10, 16), (7, 17)),
            ((8, 19), (9, FLOOR), -1, (8, 16), (9, 17))]
    for i in range(6):
        back, front, by, bh, fh = legs[i % 3]
        if i >= 3:  # the legs and arms swap for the second half of the stride
            back, front = front, back
            bh, fh = (fh[0], fh[1]), (bh[0], bh[1])
        f[f'run_{i}'] = pose(by=by, hx=1, back_foot=back, front_foot=front, back_hand=bh, front_hand=fh,
                             scarf=run_scarf[i % 2])
    f['jump_0'] = pose(by=-1, back_foot=(6, 20), front_foot=(10, 19), back_hand=(3, 10), front_hand=(13, 10),
                       scarf=((5, 13), (4, 14), (3, 15), (3, 16)))
    f['fall_0'] = pose(by=0, back_foot=(4, FLOOR), front_foot=(11, 21), back_hand=(2, 10), front_hand=(14, 10),
                       scarf=((5, 12), (4, 11), (3, 10), (3, 9)), hood_tip=tall_tip)
    w = pose(hx=1, back_foot=(9, FLOOR), front_foot=(12, 20), back_hand=(13, 16), front_hand=(13, 12),
             scarf=((5, 13), (4, 12), (3, 11), (3, 10)), hood_tip=tall_tip)
    f['wall_0'] = w
    d0 = pose(by=0, eyes='x', back_hand=(4, 11), front_hand=(13, 11), back_foot=(5, 21), front_foot=(11, 21))
    d0.replace({'B': 'w', 'c': 'w', 'r': 'R', 'n': 'V', 'K': 'V'})
    f['dead_0'] = d0
    f['dead_1'] = pose(by=2, eyes='x', back_hand=(3, 15), front_hand=(13, 15), back_foot=(4, FLOOR),
                       front_foot=(11, FLOOR))
    # lying on the ground, head to the left
    d2 = Canvas(16, 24)
    d2.ellipse(4.5, 19.5, 3.4, 2.6, 'r'); d2.rect(4, 18, 7, 21, 'h'); d2.hline(4, 7, 18, 'r')
    d2.set(5, 19, 'k'); d2.set(6, 20, 'k'); d2.set(5, 21, 'k'); d2.set(7, 19, 'k')
    d2.rect(8, 19, 12, 21, 'B'); d2.hline(8, 12, 19, 'c'); d2.vline(11, 19, 21, 'e')
    d2.hline(13, 14, 21, 'n'); d2.hline(13, 14, 20, 'e'); d2.set(14, 21, 'e')
    d2.set(9, 22, 'h'); d2.set(2, 17, 'r'); d2.set(1, 16, 'r')
    d2.outline()
    sparkle(d2, 5, 14); f['dead_2'] = d2
    d3 = Canvas(16, 24)
    for (x, y, r) in ((5, 19, 2.6), (10, 18, 3.2), (8, 20, 2.6), (12, 21, 1.8)):
        d3.disc(x, y, r, 'z')
    for (x, y, r) in ((5, 18, 1.3), (10, 17, 1.8)):
        d3.disc(x, y, r, 'w')
    d3.outline(); sparkle(d3, 3, 13); sparkle(d3, 12, 11, True)
    f['dead_3'] = d3
    # appearing: a beam of light that becomes the hero
    s0 = Canvas(16, 24)
    s0.rect(7, 2, 8, FLOOR, 'Y'); s0.vline(7, 6, 18, 'w'); s0.hline(5, 10, FLOOR, 'y'); sparkle(s0, 4, 8); sparkle(s0, 11, 15)
    f['start_0'] = s0
    base = pose()
    sil = recolour(base, {k: 'w' for k in 'rRhHBbcnKeyp'}); sil.replace({'k': 'Y'})
    s1 = sil.copy(); s1.rect(7, 0, 8, FLOOR, 'Y'); sparkle(s1, 3, 6, True); sparkle(s1, 13, 17)
    f['start_1'] = s1
    s2 = recolour(base, {'r': 'R', 'B': 'c', 'c': 'C', 'n': 'V', 'K': 'V', 'e': 'D', 'h': 'Y', 'H': 'h', 'b': 'c'})
    sparkle(s2, 13, 6); sparkle(s2, 2, 16, True)
    f['start_2'] = s2
    s3 = base.copy(); sparkle(s3, 14, 4)
    f['start_3'] = s3
    f['finish_0'] = pose(by=2, eyes='happy', back_hand=(5, 18), front_hand=(11, 19), back_foot=(4, FLOOR),
                         front_foot=(11, FLOOR))
    f['finish_1'] = pose(by=-2, eyes='happy', back_hand=(3, 8), front_hand=(14, 8), back_foot=(6, 19),
                         front_foot=(10, 19), scarf=((5, 11), (4, 13), (3, 14)))
    f2 = pose(by=-3, eyes='happy', back_hand=(3, 5), front_hand=(14, 5), back_foot=(6, 18), front_foot=(10, 18),
              scarf=((5, 10), (4, 12), (3, 13), (3, 14)))
    sparkle(f2, 2, 3); sparkle(f2, 14, 16)
    f['finish_2'] = f2
    f['finish_3'] = pose(by=0, eyes='happy', back_hand=(3, 9), front_hand=(14, 9))
    return f


# second skin: a blue hood over a green tunic
SKIN2 = {'r': 'B', 'R': 'c', 'B': 'g', 'c': 'G', 'b': 'f'}


def main(out):
    s = Sheet('The hero, 16x24 frames, pivot at the feet; faces right. hero2 is the blue-hooded skin.')
    fr = frames()
    for name, c in fr.items():
        s.add(f'hero_{name}', c, pivot=(8, 0))
    for name, c in fr.items():
        s.add(f'hero2_{name}', recolour(c, SKIN2) if not name.startswith('start_1') else c, pivot=(8, 0))
    s.save(out + '/hero.sprites')
