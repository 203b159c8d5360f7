"""The people the hero talks to, 16x24 frames, feet at the bottom centre, facing right (the levels flip them).
Each has idle frames (breathing, a blink) and talk frames (mouth open, a hand raised), and an animation
controller of its own: writes content/art/speakers.sprites and content/anim/speaker_*.json."""
import content_json
from lib import Canvas, Sheet

FLOOR = 22


def person(look, by=0, mouth=False, hand_up=False, blink=False):
    """One frame of a townsperson: `look` gives colours and headgear; `by` moves the body down (breathing)."""
    c = Canvas(16, 24)
    short = look.get('short', 0)  # children stand lower
    top = by + short
    coat, coat_lit, legs = look['coat'], look.get('coat_lit', look['coat']), look.get('legs', 'K')
    hip = 18 + top // 2 if short else 18 + by
    # legs and boots
    for x in (6, 9):
        c.vline(x, hip, FLOOR - 1, legs); c.vline(x + 1, hip, FLOOR - 1, legs)
        c.hline(x, x + 1, FLOOR, 'e')
    # staff behind the body
    if look.get('staff'):
        c.vline(13, 9 + top, FLOOR, look['staff']); c.set(13, 8 + top, 'D')
    # body: a coat, wider at the hem for a long coat
    body_top = 13 + top
    c.rect(5, body_top, 11, hip, coat)
    if look.get('long'):
        c.rect(4, hip - 2, 12, FLOOR - 2, coat); c.hline(4, 12, FLOOR - 2, coat_lit)
    c.vline(6, body_top + 1, hip - 1, coat_lit)
    if look.get('apron'):
        c.rect(7, body_top + 2, 10, FLOOR - 3 if look.get('long') else hip, look['apron'])
    if look.get('belt'):
        c.hline(5, 11, hip - 2, look['belt'])
    # head
    cx, cy = 8.5, 9 + top
    skin, shade = look.get('skin', 'h'), look.get('shade', 'H')
    c.ellipse(cx, cy, 3.6, 3.6, skin)
    hair = look.get('hair')
    style = look.get('style', 'short')
    if style == 'hood':
        c.ellipse(cx, cy - 0.5, 4.3, 4.1, hair)
        c.rect(8, 8 + top, 11, 11 + top, skin)
    elif style == 'bun':
        c.ellipse(cx - 0.5, cy - 2, 4, 2.2, hair); c.disc(4.5, 6 + top, 1.6, hair); c.vline(5, 8 + top, 10 + top, hair)
    elif style == 'long':
        c.ellipse(cx - 0.5, cy - 2, 4, 2.4, hair); c.rect(4, 8 + top, 6, 15 + top, hair)
    elif style == 'scarf':
        c.ellipse(cx, cy - 1, 4.3, 3.3, hair); c.rect(4, 9 + top, 6, 12 + top, hair); c.set(3, 12 + top, hair)
    elif style == 'bald':
        c.set(5, 8 + top, hair); c.set(5, 9 + top, hair)
    else:  # short hair
        c.ellipse(cx - 0.5, cy - 2.2, 4, 2.1, hair); c.vline(5, 8 + top, 9 + top, hair)
    hat = look.get('hat')
    if hat == 'cap':
        c.hline(5, 11, 5 + top, look['hat_colour']); c.hline(6, 13, 6 + top, look['hat_colour'])
    elif hat == 'helmet':
        c.ellipse(cx, cy - 2.5, 4.4, 2.6, look['hat_colour']); c.hline(4, 13, 7 + top, 'z')
    elif hat == 'wide':
        c.hline(3, 14, 6 + top, look['hat_colour']); c.rect(6, 3 + top, 11, 5 + top, look['hat_colour'])
    elif hat == 'leaf':
        c.set(7, 4 + top, 'G'); c.set(8, 3 + top, 'G'); c.set(9, 3 + top, 'l')
    if look.get('goggles'):
        c.hline(8, 12, 8 + top, look['goggles']); c.set(10, 8 + top, 'k')
    # face
    eye = shade if blink else 'k'
    c.set(9, 9 + top, eye); c.set(11, 9 + top, eye)
    c.set(12, 10 + top, skin)
    beard = look.get('beard')
    if beard:
        c.rect(8, 11 + top, 12, 12 + top, beard); c.hline(9, 11, 13 + top, beard)
        if mouth:
            c.hline(10, 11, 11 + top, 'k')
    else:
        c.hline(10, 11, 11 + top, 'r' if mouth else shade)
        if mouth:
            c.set(10, 12 + top, 'k')
    # arms: the back one hangs, the front one rests or is raised as the person talks
    c.vline(5, body_top + 1, body_top + 4, coat)
    c.set(5, body_top + 5, skin)
    if hand_up:
        c.line(10, body_top + 1, 13, body_top - 2, coat_lit); c.set(13, body_top - 3, skin)
    else:
        c.vline(10, body_top + 1, body_top + 4, coat_lit); c.set(10, body_top + 5, skin)
    if look.get('tool'):
        kind, colour = look['tool']
        if kind == 'hammer':
            c.vline(11, body_top + 4, body_top + 7, 'D'); c.hline(10, 13, body_top + 4, colour)
        elif kind == 'rope':
            c.line(4, body_top + 3, 2, FLOOR, colour)
        elif kind == 'lamp':
            c.set(4, body_top + 6, 'z'); c.rect(3, body_top + 7, 5, body_top + 9, 'y'); c.set(4, body_top + 8, 'Y')
    c.outline()
    return c


# Colours are keys of the main palette; every look differs in headgear, hair and coat.
SPEAKERS = {
    'mira': dict(hair='z', style='bun', coat='v', coat_lit='V', apron='p', legs='n', long=True),
    'old_ned': dict(hair='w', style='bald', beard='w', coat='d', coat_lit='D', legs='e', staff='e', long=True),
    'pip': dict(hair='o', style='short', hat='cap', hat_colour='g', coat='B', coat_lit='c', legs='n', short=3),
    'tam': dict(hair='e', style='short', hat='helmet', hat_colour='S', coat='b', coat_lit='B', belt='y', legs='s'),
    'orm': dict(hair='e', style='bald', beard='e', coat='s', coat_lit='S', apron='d', legs='e', tool=('lamp', 'y')),
    'tobin': dict(hair='y', style='short', coat='r', coat_lit='R', belt='e', legs='K', tool=('rope', 'D')),
    'fern': dict(hair='f', style='hood', hat='leaf', coat='g', coat_lit='G', apron='l', legs='e'),
    'mason_gus': dict(hair='D', style='short', hat='cap', hat_colour='z', beard='D', coat='S', coat_lit='z', apron='d',
                      legs='s', tool=('hammer', 'S')),
    'nessa': dict(hair='c', style='scarf', coat='B', coat_lit='C', apron='C', legs='b', long=True),
    'ticca': dict(hair='p', style='long', goggles='y', coat='V', coat_lit='w', belt='o', legs='n'),
    'vesna': dict(hair='w', style='long', hat='wide', hat_colour='b', coat='b', coat_lit='c', legs='k', long=True),
}


def controller(name):
    """Idle breathes and blinks; talk opens the mouth and lifts a hand, for as long as the flag "Talk" is set."""
    s = lambda pose: f'speaker_{name}_{pose}'
    return {
        "parameters": {"Talk": "bool"},
        "states": [
            {"name": "Idle", "clip": {"loop": True, "tracks": [{"property": "sprite", "frames": [
                [0, s('idle_0')], [0.6, s('idle_1')], [1.2, s('idle_0')], [2.6, s('idle_2')], [2.75, s('idle_0')], [3.2, s('idle_0')]]}]}},
            {"name": "Talk", "clip": {"loop": True, "tracks": [{"property": "sprite", "frames": [
                [0, s('talk_0')], [0.15, s('idle_0')], [0.3, s('talk_1')], [0.5, s('talk_0')], [0.65, s('idle_0')], [0.8, s('idle_0')]]}]}},
        ],
        "transitions": [
            {"from": "Idle", "to": "Talk", "conditions": [{"parameter": "Talk"}]},
            {"from": "Talk", "to": "Idle", "conditions": [{"parameter": "Talk", "is": False}]},
        ],
    }


def main(out):
    s = Sheet('The people of the levels, one look each; 16x24 frames, pivot at the feet, facing right.')
    for name, look in SPEAKERS.items():
        s.add(f'speaker_{name}_idle_0', person(look), pivot=(8, 0))
        s.add(f'speaker_{name}_idle_1', person(look, by=1), pivot=(8, 0))
        s.add(f'speaker_{name}_idle_2', person(look, blink=True), pivot=(8, 0))
        s.add(f'speaker_{name}_talk_0', person(look, mouth=True), pivot=(8, 0))
        s.add(f'speaker_{name}_talk_1', person(look, mouth=True, hand_up=True), pivot=(8, 0))
    s.save(out + '/speakers.sprites')
    anim = out.rsplit('/', 1)[0] + '/anim'
    for name in SPEAKERS:
        content_json.write(f'{anim}/speaker_{name}.json', controller(name))
