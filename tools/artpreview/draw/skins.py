"""The skins beyond the hero's own two: the same climber's poses, each with its own headgear and colours."""
import hero as H
from lib import Sheet

_base = H.hero


def _miner(by=0, hx=0, **kw):
    """A gold helmet with a brim and a headlamp that lights the way."""
    c = _base(by=by, hx=hx, **kw)
    c.hline(4 + hx, 13 + hx, 7 + by, 'o')
    c.hline(5 + hx, 12 + hx, 6 + by, 'r')
    c.set(12 + hx, 6 + by, 'w'); c.set(13 + hx, 6 + by, 'Y'); c.set(11 + hx, 5 + by, 'S')
    c.outline()
    return c


def _cat(by=0, hx=0, **kw):
    """A cat-eared hood; the scarf doubles as a tail."""
    c = _base(by=by, hx=hx, **kw)
    for x, y in ((5, 3), (5, 4), (6, 4), (6, 5), (10, 3), (10, 4), (9, 4), (9, 5)):
        c.set(x + hx, y + by, 'r')
    c.set(5 + hx, 4 + by, 'p'); c.set(10 + hx, 4 + by, 'p')
    c.set(12 + hx, 10 + by, 'K')  # whisker
    c.outline()
    return c


# helmet gold, tunic earth brown; the scarf is a dark-red bandana
MINER = {'r': 'y', 'R': 'Y', 'o': 'D', 'B': 'd', 'c': 'D', 'b': 'e', 'n': 's'}
# ash-grey hood and tail over a violet tunic
CAT = {'r': 'S', 'R': 'z', 'B': 'v', 'c': 'V', 'b': 'n'}


def _frames(draw):
    H.hero = draw
    try:
        return H.frames()
    finally:
        H.hero = _base


def main(out):
    s = Sheet('Skins Miner and Cat: 16x24 frames, pivot at the feet; face right.')
    for prefix, draw, colours in (('miner', _miner, MINER), ('cat', _cat, CAT)):
        for name, c in _frames(draw).items():
            s.add(f'{prefix}_{name}', c if name == 'start_1' else H.recolour(c, colours), pivot=(8, 0))
    s.save(out + '/skins.sprites')
