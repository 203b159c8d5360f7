"""Writes content/scenes/menu.json, the main menu, from the layout below: this script is its one source.

    python3 tools/menu/gen_menu.py [OUT_FILE]      (default: the repository's content/scenes/menu.json)

A test regenerates the file and compares it byte for byte, so edit the layout here and regenerate.
SHOW=Window1,Window2 opens those windows at start (for a screenshot only: regenerate without it before committing)."""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
import content_json  # the layout `ledge content format` writes

CREAM = "#f4e9c1"
GOLD = "#ffd166"
DIM = "#9a8fb8"
INK = "#261c35"
VEIL = "#0e0a18cc"


def rect(anchor=(0.5, 0.5), size=(100, 100), pos=(0, 0), pivot=None, **kw):
    r = {"type": "UiRect", "anchor": list(anchor), "pivot": list(pivot or anchor), "size": list(size)}
    if pos != (0, 0):
        r["position"] = list(pos)
    r.update(kw)
    return r


def text(t, scale=5, align="Center", color=CREAM, key=None, valign="Middle", wrap=False):
    c = [{"type": "Text", "text": t, "pixelScale": scale, "alignment": align, "verticalAlignment": valign, "color": color}]
    if wrap:
        c[0]["wrap"] = True
    if key:
        c.append({"type": "LocalizedText", "key": key})
    return c


def label(name, t, key=None, anchor=(0.5, 0.5), size=(100, 60), pos=(0, 0), pivot=None, **kw):
    return {"name": name, "components": [rect(anchor, size, pos, pivot)] + text(t, key=key, **kw)}


def image(name, sprite, anchor=(0.5, 0.5), size=(72, 72), pos=(0, 0), pivot=None, color=None, active=True, **kw):
    img = {"type": "Image", "sprite": sprite, "pixelScale": kw.pop("px", 6), "raycastTarget": False}
    if color:
        img["color"] = color
    img.update(kw)
    o = {"name": name, "components": [rect(anchor, size, pos, pivot), img]}
    if not active:
        o["active"] = False
    return o


def nav(up=None, down=None, left=None, right=None):
    n = {}
    for k, v in (("selectOnUp", up), ("selectOnDown", down), ("selectOnLeft", left), ("selectOnRight", right)):
        if v:
            n[k] = v
    return n


def button(name, caption, key, on_click, anchor=(0.5, 0.5), size=(480, 96), pos=(0, 0), pivot=None, icon=None,
           links=None, scale=5, active=True, interactable=True, sprite="menu_button", text_color=CREAM):
    """A sliced key with its caption as child 0 and an icon (if any) as child 1."""
    b = {"type": "Button", "onClick": on_click + [CLICK]}
    b.update(links or {})
    if not interactable:
        b["interactable"] = False
    children = []
    if caption is not None:
        lx = 40 if icon else 0
        children.append(label("Label", caption, key, size=(size[0] - 24 - lx, size[1]), pos=(lx, 0), scale=scale,
                              color=text_color))
    if icon:
        children.append(image("Icon", icon, anchor=(0, 0.5), pivot=(0, 0.5), size=(64, 64), pos=(14, 0), px=4))
    o = {"name": name, "components": [rect(anchor, size, pos, pivot),
                                      {"type": "Image", "sprite": sprite, "imageType": "Sliced", "pixelScale": 6}, b],
         "children": children}
    if not active:
        o["active"] = False
    return o


def key_button(name, icon, on_click, anchor, pos, links=None, active=True, pivot=None, size=96):
    b = {"type": "Button", "onClick": on_click + [CLICK]}
    b.update(links or {})
    o = {"name": name, "components": [rect(anchor, (size, size), pos, pivot),
                                      {"type": "Image", "sprite": icon, "pixelScale": size // 16}, b]}
    if not active:
        o["active"] = False
    return o


def call(target, op, arg=None):
    c = {"target": target, "call": op}
    if arg is not None:
        c["arg"] = arg
    return c


# Every key of the menu ticks when it acts.
CLICK = call("Click", "SoundSource.Play")


def window_component(name, first=None, cancel=None):
    """Escape (the pad's east button) presses the window's `cancel` button, when it can be used."""
    w = {"type": "Window"}
    if first:
        w["firstSelected"] = f"Canvas/{name}/{first}"
    if cancel:
        w["onCancel"] = [call(f"Canvas/{name}/{cancel}", "Button.Press")]
    return w


def window(name, children, active=False, veil=True, panel=None, first=None, cancel=None):
    """A modal window: a veil over the whole menu that stops the pointer, with a panel on it."""
    comps = [rect((0, 0), (1920, 1080), pivot=(0, 0))]
    if veil:
        comps.append({"type": "Image", "color": VEIL})
    comps.append(window_component(name, first, cancel))
    kids = list(children)
    if panel:
        kids.insert(panel[0], {"name": "Panel", "components": [rect((0.5, 0.5), panel[1], panel[2] if len(panel) > 2 else (0, 0)),
                                                              {"type": "Image", "sprite": "menu_panel", "imageType": "Sliced", "pixelScale": 6}]})
    o = {"name": name, "components": comps, "children": kids}
    if not active:
        o["active"] = False
    return o


C = "Canvas"
M = "Canvas/Main"
W = lambda n: f"Canvas/{n}"
UI = "Canvas"

SKINS = [("hero", "Climber", 0), ("hero2", "Ranger", 3), ("miner", "Miner", 6), ("cat", "Cat", 12)]

# ---- main screen ---------------------------------------------------------------------------------
main = {"name": "Main", "components": [rect((0, 0), (1920, 1080), pivot=(0, 0))], "children": [
    # the logo steps aside while the level window is open
    dict(image("Logo", "title_logo", anchor=(0.5, 0), pivot=(0.5, 0), size=(744, 222), pos=(0, 190)),
         components=image("Logo", "title_logo", anchor=(0.5, 0), pivot=(0.5, 0), size=(744, 222), pos=(0, 190))["components"] + [{"type": "Window"}]),
    button("Play", "PLAY", "Menu.Play", [call(f"{M}/Logo", "Window.Close"), call(W("LevelsWindow"), "Window.Open"), call(UI, "UIMenu.LvlsWindow", True)],
           anchor=(0.5, 1), pivot=(0.5, 1), size=(560, 144), pos=(0, -68), icon="menu_key_play", scale=8,
           links=nav(up=f"{M}/Settings", left=f"{M}/Difficulty", right=f"{M}/Skins")),
    # the caption is the saved difficulty's name, written by the menu
    button("Difficulty", "", None, [call(W("DifficultyWindow"), "Window.Open")],
           anchor=(0.5, 1), pivot=(0.5, 1), size=(480, 120), pos=(-560, -80), icon="menu_key_difficulty",
           links=nav(up=f"{M}/Settings", right=f"{M}/Play")),
    button("Skins", "SKINS", "Menu.Skins", [call(W("SkinsWindow"), "Window.Open")],
           anchor=(0.5, 1), pivot=(0.5, 1), size=(480, 120), pos=(560, -80), icon="menu_key_skins",
           links=nav(up=f"{M}/Settings", left=f"{M}/Play")),
    # the corner keys, left to right; hidden keys are stepped over along the same links. Their captions need room for
    # the longest Russian ones ("Настройки", "Отключить") beside their neighbours.
    key_button("Settings", "menu_key_settings", [call(W("SettingsWindow"), "Window.Open")],
               (1, 0), (-700, 36), nav(down=f"{M}/Play", right=f"{M}/Leaderboard"), pivot=(1, 0)),
    key_button("Leaderboard", "menu_key_board", [call(UI, "UIMenu.GPSButtonRetry", "OpenRecordTimeBoard")],
               (1, 0), (-460, 36), nav(down=f"{M}/Play", left=f"{M}/Settings", right=f"{M}/SignIn"), pivot=(1, 0)),
    key_button("SignIn", "menu_key_connect", [call(UI, "UIMenu.GPSButtonRetry", "Connection")],
               (1, 0), (-230, 36), nav(down=f"{M}/Play", left=f"{M}/Leaderboard", right=f"{M}/SignOut"), pivot=(1, 0)),
    key_button("SignOut", "menu_key_disconnect", [call(UI, "UIMenu.GPSButtonRetry", "Disconnect")],
               (1, 0), (-230, 36), nav(down=f"{M}/Play", left=f"{M}/SignIn", right=f"{M}/Quit"), pivot=(1, 0),
               active=False),
    key_button("Quit", "menu_key_quit", [call(UI, "UIMenu.Exit")],
               (1, 0), (-40, 36), nav(down=f"{M}/Play", left=f"{M}/SignOut"), pivot=(1, 0)),
    # the record of the whole game is not kept yet: both stay hidden
    button("Record", None, None, [call(UI, "UIMenu.GPSButtonRetry", "ReportRecordTimeBoard")],
           anchor=(1, 0), pivot=(1, 0), size=(96, 96), pos=(-148, 36), active=False, sprite="menu_button"),
    {"name": "RecordTime", "active": False, "components": [rect((1, 0), (300, 40), (-40, 180), (1, 0))] + text("", 4, "Right")},
    {"name": "Medals", "components": [rect((0, 0), (260, 96), (40, 36), (0, 0)),
                                      {"type": "Image", "sprite": "menu_button", "imageType": "Sliced", "pixelScale": 6, "raycastTarget": False}],
     "children": [image("Icon", "hud_medal", anchor=(0, 0.5), pivot=(0, 0.5), size=(72, 72), pos=(16, 0)),
                  {"name": "Count", "components": [rect((0, 0.5), (140, 72), (104, 0), (0, 0.5))] + text("0", 8, "Left", GOLD)}]},
    {"name": "Version", "components": [rect((0, 1), (600, 32), (24, -16), (0, 1))] + text("", 4, "Left", DIM)},
]}
# captions under the corner keys, children of their keys so a hidden key hides its caption
for o in main["children"]:
    k = {"Settings": "Menu.Settings", "Leaderboard": "Menu.Leaderboard", "SignIn": "Menu.SignIn",
         "SignOut": "Menu.SignOut", "Quit": "Menu.Quit"}.get(o["name"])
    if k:
        # scale 4: the smallest letters stay 9 screen pixels or more at 1280 x 800
        o["children"] = [label("Caption", o["name"], k, anchor=(0.5, 1), pivot=(0.5, 0), size=(230, 32), pos=(0, 10),
                               scale=4, color=DIM)]

# ---- level window ----------------------------------------------------------------------------------
slots = [{"name": f"Slot{i + 1}", "components": [rect((0, 0.5), (216, 264), (40 + i * 256 + 108, 0), (0.5, 0.5))]}
         for i in range(11)]
levels = window("LevelsWindow", [
    label("Title", "CHOOSE A LEVEL", "Menu.Levels", anchor=(0.5, 0), pivot=(0.5, 0), size=(900, 64), pos=(0, 28), scale=7, color=GOLD),
    button("Back", "BACK", "Menu.Back", [call(W("LevelsWindow"), "Window.Close"), call(UI, "UIMenu.LvlsWindow", False), call(f"{M}/Logo", "Window.Open"),
                                         call(f"{M}/Play", "Button.Select")],
           anchor=(0, 0), pivot=(0, 0), size=(300, 84), pos=(32, 24), icon="menu_key_back", scale=4,
           links=nav(up=f"{M}/Settings", down=f"{M}/Difficulty", right="Canvas/LevelsWindow/Watch")),
    {"name": "Scroll", "components": [rect((0.5, 0), (1536, 300), (0, 128), (0.5, 0)),
                                      {"type": "ScrollRect", "content": "./Content", "horizontal": True, "vertical": False},
                                      {"type": "Image", "color": "#00000001"}],
     "children": [{"name": "Content", "components": [rect((0, 0), (40 + 11 * 256, 300), pivot=(0, 0))],
                   "children": [{"name": "Slots", "components": [rect((0, 0), (40 + 11 * 256, 300), pivot=(0, 0))],
                                 "children": slots}]}]},
    # speedrun tools: the best run of the level last chosen in the list (or of the full run), and the full run itself
    # its caption is filled by the menu (the level it plays, or that the run was made on other content)
    button("Watch", "", None, [call(UI, "UIMenu.WatchBestRun")],
           anchor=(0.5, 0), pivot=(1, 0), size=(640, 84), pos=(-16, 448), scale=4, interactable=False,
           links=nav(up="Canvas/LevelsWindow/Back", right="Canvas/LevelsWindow/FullRun")),
    button("FullRun", "FULL RUN", "Speedrun.FullRun", [call(UI, "UIMenu.FullRun")],
           anchor=(0.5, 0), pivot=(0, 0), size=(480, 84), pos=(16, 448), scale=4, active=False,
           links=nav(up="Canvas/LevelsWindow/Back", left="Canvas/LevelsWindow/Watch")),
], veil=False)
levels["components"] = [rect((0.5, 0), (1600, 560), (0, 250), (0.5, 0)),
                        {"type": "Image", "sprite": "menu_panel", "imageType": "Sliced", "pixelScale": 6},
                        window_component("LevelsWindow", cancel="Back")]

# ---- difficulty window -----------------------------------------------------------------------------
dw = "Canvas/DifficultyWindow"
diffs = ["Easy", "Normal", "Advanced", "Hardcore"]
dkids = [label("Title", "DIFFICULTY", "Menu.Difficulty", anchor=(0.5, 0.5), size=(800, 64), pos=(0, -250), scale=7, color=GOLD)]
for i, d in enumerate(diffs):
    dkids.append(button(d, d, "Settings.Difficulty." + d,
                        [call(dw, "Window.Close"), call(UI, "UIMenu.ChangeDifficulty1", i)],
                        size=(560, 96), pos=(0, -150 + i * 112),
                        links=nav(up=f"{dw}/{diffs[i - 1]}" if i > 0 else None,
                                  down=f"{dw}/{diffs[i + 1]}" if i < 3 else None)))
dkids.append(button("Back", "BACK", "Menu.Back", [call(dw, "Window.Close"), call(f"{M}/Difficulty", "Button.Select")],
                    size=(360, 84), pos=(0, 300), icon="menu_key_back", scale=4, links=nav(up=f"{dw}/Hardcore")))
dkids[-2]["components"][-1]["selectOnDown"] = f"{dw}/Back"
difficulty = window("DifficultyWindow", dkids, panel=(0, (720, 760), (0, 20)), first="Normal", cancel="Back")

# ---- skins window ----------------------------------------------------------------------------------
sw = "Canvas/SkinsWindow"
prev = {"name": "Previews", "components": [rect((0.5, 0.5), (640, 360), (0, -110))], "children": [
    image("LedgeIdle", "menu_ledge", size=(192, 48), pos=(-150, 130)),
    image("LedgeRun", "menu_ledge", size=(192, 48), pos=(150, 130)),
]}
idle = []
run = []
for prefix, name, price in SKINS:
    for lst, pose, x in ((idle, "idle", -150), (run, "run", 150)):
        o = {"name": f"{name}{pose.capitalize()}", "components": [
            rect((0.5, 0.5), (96, 144), (x, 34)),
            {"type": "Image", "sprite": f"{prefix}_{pose}_0", "pixelScale": 6, "raycastTarget": False},
            {"type": "Animator", "controller": f"preview_{prefix}_{pose}"}]}
        if prefix != "hero":
            o["active"] = False
        lst.append(o)
prev["children"] += idle + run
skins = window("SkinsWindow", [
    label("Title", "SKINS", "Skins.Title", size=(800, 64), pos=(0, -360), scale=7, color=GOLD),
    prev,
    label("Name", "", None, size=(700, 64), pos=(0, 130), scale=7),
    {"name": "Price", "components": [rect((0.5, 0.5), (400, 64), (0, 210))], "children": [
        {"name": "Value", "components": [rect((0.5, 0.5), (160, 64), (-40, 0))] + text("", 7, "Right", GOLD)},
        image("Medal", "hud_medal", size=(72, 72), pos=(80, 0)),
    ]},
    {"name": "TooFew", "active": False, "components": [rect((0.5, 0.5), (900, 48), (0, 270))], "children": [
        image("Lock", "menu_icon_lock", anchor=(0, 0.5), pivot=(0, 0.5), size=(48, 48), px=4),
        label("Text", "Not enough medals yet", "Skins.NotEnough", anchor=(0, 0.5), pivot=(0, 0.5), size=(840, 48), pos=(60, 0), scale=4, color="#ff8a8a"),
    ]},
    key_button("Previous", "hud_arrow_left", [call(UI, "UIMenu.SelectSkinButton", False)], (0.5, 0.5), (-420, -80),
               nav(right=f"{sw}/Next", down=f"{sw}/Back"), size=144),
    key_button("Next", "hud_arrow_right", [call(UI, "UIMenu.SelectSkinButton", True)], (0.5, 0.5), (420, -80),
               nav(left=f"{sw}/Previous", down=f"{sw}/Back"), size=144),
    button("Back", "DONE", "Menu.Done", [call(sw, "Window.Close"), call(f"{M}/Skins", "Button.Select")],
           size=(420, 96), pos=(0, 360), icon="menu_key_ok", links=nav(up=f"{sw}/Next")),
], panel=(0, (1200, 900)), first="Next", cancel="Back")

# ---- settings window -------------------------------------------------------------------------------
st = "Canvas/SettingsWindow"


def server_button():
    """The records server's address: its own window, opened by the RecordsServerButton beside the key."""
    o = button("Server", "Server", "Settings.Server", [call(f"{st}/Server", "RecordsServerButton.Open")],
               size=(270, 96), pos=(375, 400), icon="menu_key_link", scale=4,
               links=nav(up=f"{st}/Controls", left=f"{st}/Back"))
    o["components"].insert(2, {"type": "RecordsServerButton"})
    return o

settings = window("SettingsWindow", [
    label("Title", "SETTINGS", "Settings.Title", size=(800, 64), pos=(0, -380), scale=7, color=GOLD),
    label("LanguageLabel", "Language", "Settings.Language", size=(900, 48), pos=(0, -300), scale=5, color=DIM),
    button("English", "English", "Settings.English", [call(UI, "UIMenu.SetLocalization", "English")],
           size=(400, 96), pos=(-220, -220), links=nav(right=f"{st}/Russian", down=f"{st}/Volume")),
    button("Russian", "Russian", "Settings.Russian", [call(UI, "UIMenu.SetLocalization", "Russian")],
           size=(400, 96), pos=(220, -220), links=nav(left=f"{st}/English", down=f"{st}/Volume")),
    label("MusicLabel", "Music", "Settings.Music", size=(900, 48), pos=(0, -120), scale=5, color=DIM),
    image("MusicIcon", "menu_key_music", size=(64, 64), pos=(-420, -40), px=4),
    {"name": "Volume", "components": [
        rect((0.5, 0.5), (720, 48), (20, -40)),
        {"type": "Image", "sprite": "menu_slider_track", "imageType": "Sliced", "pixelScale": 6},
        {"type": "Slider", "fillImage": "./Fill", "handle": "./Knob", "keyStep": 0.1,
         "onValueChangedHook": [call(UI, "UIMenu.MusicVolume", False)],
         "onRelease": [call(UI, "UIMenu.MusicVolume", True)],
         "selectOnUp": f"{st}/English", "selectOnDown": f"{st}/BirthDate"}],
     "children": [
         {"name": "Fill", "components": [rect((0, 0.5), (-24, 24), (12, 0), (0, 0.5), stretchWidth=True),
                                         {"type": "Image", "sprite": "menu_slider_fill", "imageType": "Filled", "fillOrigin": "Left", "pixelScale": 6, "raycastTarget": False}]},
         {"name": "Knob", "components": [rect((0.5, 0.5), (48, 60)),
                                         {"type": "Image", "sprite": "menu_knob", "pixelScale": 6, "raycastTarget": False}]}]},
    button("BirthDate", "Birth date", "Settings.BirthDate", [call(W("ChildTestWindow"), "Window.Open")],
           size=(620, 88), pos=(0, 90), icon="menu_key_difficulty", scale=4, links=nav(up=f"{st}/Volume", down=f"{st}/Reset")),
    button("Reset", "Erase progress", "Settings.Reset", [call(W("ResetWindow"), "Window.Open")],
           size=(620, 88), pos=(0, 200), icon="menu_key_reset", scale=4, text_color="#ff8a8a",
           links=nav(up=f"{st}/BirthDate", down=f"{st}/More")),
    # the full settings and the controls screens are the game's own screens over the menu
    button("More", "More settings", "Settings.More", [call(UI, "UIMenu.OpenSettingsScreen")],
           size=(400, 80), pos=(-220, 300), scale=4, links=nav(up=f"{st}/Reset", down=f"{st}/Speedrun", right=f"{st}/Controls")),
    button("Controls", "Controls", "Settings.Controls", [call(UI, "UIMenu.OpenControlsScreen")],
           size=(400, 80), pos=(220, 300), scale=4, links=nav(up=f"{st}/Reset", down=f"{st}/Server", left=f"{st}/More")),
    button("Back", "BACK", "Menu.Back", [call(st, "Window.Close"), call(UI, "UIMenu.MusicVolume", True),
                                         call(f"{M}/Settings", "Button.Select")],
           size=(420, 96), pos=(0, 400), icon="menu_key_back",
           links=nav(up=f"{st}/More", left=f"{st}/Speedrun", right=f"{st}/Server")),
    button("Speedrun", "SPEEDRUN", "Speedrun.Settings", [call(W("SpeedrunWindow"), "Window.Open"), call(UI, "UIMenu.SpeedrunSettings")],
           size=(270, 96), pos=(-375, 400), scale=4, links=nav(up=f"{st}/More", right=f"{st}/Back")),
    server_button(),
], panel=(0, (1100, 960)), first="English", cancel="Back")

# ---- speedrun settings (opened from the settings window) -------------------------------------------
sr = "Canvas/SpeedrunWindow"
speedrun = window("SpeedrunWindow", [
    label("Title", "SPEEDRUN", "Speedrun.Settings", size=(800, 64), pos=(0, -230), scale=7, color=GOLD),
    button("Ghost", "Ghost of the best", "Speedrun.Ghost", [call(UI, "UIMenu.ToggleGhost")],
           size=(620, 88), pos=(-90, -110), scale=4, links=nav(down=f"{sr}/LiveSplit")),
    label("GhostState", "", None, size=(200, 88), pos=(340, -110), scale=5, color=GOLD),
    button("LiveSplit", "LiveSplit timer", "Speedrun.LiveSplit", [call(UI, "UIMenu.ToggleLiveSplit")],
           size=(620, 88), pos=(-90, 10), scale=4, links=nav(up=f"{sr}/Ghost", down=f"{sr}/Address")),
    label("LiveSplitState", "", None, size=(200, 88), pos=(340, 10), scale=5, color=GOLD),
    # its caption is the address in use, filled by the menu; pressing it asks for another
    button("Address", "", None, [call(UI, "UIMenu.EditLiveSplitAddress")],
           size=(620, 72), pos=(0, 100), scale=4, text_color=DIM, links=nav(up=f"{sr}/LiveSplit", down=f"{sr}/Back")),
    button("Back", "BACK", "Menu.Back", [call(sr, "Window.Close"), call(f"{st}/Speedrun", "Button.Select")],
           size=(420, 96), pos=(0, 210), icon="menu_key_back", links=nav(up=f"{sr}/Address")),
], panel=(0, (1000, 580)), first="Ghost", cancel="Back")

# ---- small windows ---------------------------------------------------------------------------------
def notice(name, title_key, title, body_key, body, buttons, size=(1000, 520), active=False, first="Ok", cancel="Ok"):
    kids = [label("Title", title, title_key, size=(size[0] - 80, 64), pos=(0, -size[1] / 2 + 70), scale=7, color=GOLD),
            {"name": "Message", "components": [rect((0.5, 0.5), (size[0] - 120, size[1] - 280), (0, -20))]
             + text(body, 5, "Center", CREAM, body_key, wrap=True)}]
    return window(name, kids + buttons, active=active, panel=(0, size), first=first, cancel=cancel)


hw = "Canvas/HardcoreWindow"
hardcore = notice("HardcoreWindow", "Settings.Difficulty.Hardcore", "Hardcore", "Hardcore.Locked",
                  "Finish more levels on Advanced to open Hardcore.",
                  [button("Ok", "OK", "Common.Ok", [call(hw, "Window.Close"), call(f"{M}/Difficulty", "Button.Select")],
                          size=(360, 96), pos=(0, 170), icon="menu_key_ok")])

rw = "Canvas/ResetWindow"
reset = notice("ResetWindow", "Reset.Title", "ERASE PROGRESS", "Reset.Question",
               "Erase all progress on every difficulty? This cannot be undone.",
               [button("Yes", "ERASE", "Reset.Yes", [call(rw, "Window.Close"), call(UI, "UIMenu.ResetProgress")],
                       size=(360, 96), pos=(-200, 170), icon="menu_key_reset", text_color="#ff8a8a",
                       links=nav(right=f"{rw}/No")),
                button("No", "KEEP", "Reset.No", [call(rw, "Window.Close"), call(f"{st}/Reset", "Button.Select")],
                       size=(360, 96), pos=(200, 170), icon="menu_key_cancel", links=nav(left=f"{rw}/Yes"))], first="No", cancel="No")


def gps_error(name, title_key, title, body_key, body, retry):
    p = f"Canvas/{name}"
    return notice(name, title_key, title, body_key, body, [
        button("Ok", "OK", "Common.Ok", [call(p, "Window.Close"), call(f"{M}/Play", "Button.Select")],
               size=(360, 96), pos=(-200, 170), icon="menu_key_ok", links=nav(right=f"{p}/Retry")),
        button("Retry", "RETRY", "Common.Retry", [call(p, "Window.Close"), call(UI, "UIMenu.GPSButtonRetry", retry)],
               size=(360, 96), pos=(200, 170), icon="menu_key_connect", links=nav(left=f"{p}/Ok"))])


gps_conn = gps_error("GPSConnectionError", "Gps.Title", "Game services", "Gps.ConnectionError",
                     "Could not sign in to game services.", "Connection")
gps_rep = gps_error("GPSReportRecordTimeError", "Gps.Title", "Game services", "Gps.ReportError",
                    "Could not send your record time.", "ReportRecordTimeBoard")

pw = "Canvas/PrivacyWindow"
privacy = notice("PrivacyWindow", "Privacy.Title", "Welcome", "Privacy.Text",
                 "Ledge keeps your progress and settings on this computer only. Signing in to game services is up to you, and it is never offered to children. Next we ask for your birth date.",
                 [button("Continue", "CONTINUE", "Privacy.Continue",
                         [call(pw, "Window.Close"), call(W("ChildTestWindow"), "Window.Open")],
                         size=(460, 96), pos=(0, 230), icon="menu_key_ok")], size=(1200, 640), first="Continue", cancel=None)

cw = "Canvas/ChildTestWindow"


def dropdown(name, opts, x, links):
    d = {"type": "Dropdown", "options": opts, "captionText": "./Caption", "itemPixelScale": 5, "itemHeight": 64,
         "maxVisibleItems": 8, "listColor": INK, "itemHighlightColor": "#5b4275", "itemTextColor": CREAM,
         "listBorderColor": "#8a6aa0", "listBorderWidth": 6}
    d.update(links)
    return {"name": name, "components": [rect((0.5, 0.5), (300, 96), (x, 20)),
                                         {"type": "Image", "sprite": "menu_button", "imageType": "Sliced", "pixelScale": 6}, d],
            "children": [label("Caption", "", None, size=(276, 96), scale=5)]}


child = window("ChildTestWindow", [
    # first child: the close key, shown and switched on once the menu has loaded (the first time, a date must be given)
    # inside the panel's top right corner
    {"name": "Close", "active": False, "components": [rect((0.5, 0.5), (96, 96), (560 - 48 - 20, -300 + 48 + 20)),
                                     {"type": "Image", "sprite": "menu_key_cancel", "pixelScale": 6},
                                     {"type": "Button", "enabled": False, "onClick": [call(cw, "Window.Close"), call(f"{st}/BirthDate", "Button.Select")],
                                      "selectOnDown": f"{cw}/Year", "selectOnLeft": f"{cw}/Year"}]},
    label("Title", "BIRTH DATE", "Age.Title", size=(1000, 64), pos=(0, -230), scale=7, color=GOLD),
    label("Text", "When were you born?", "Age.Text", size=(1000, 48), pos=(0, -150), scale=5),
    label("DayLabel", "Day", "Age.Day", size=(300, 40), pos=(-340, -70), scale=4, color=DIM),
    label("MonthLabel", "Month", "Age.Month", size=(300, 40), pos=(0, -70), scale=4, color=DIM),
    label("YearLabel", "Year", "Age.Year", size=(300, 40), pos=(340, -70), scale=4, color=DIM),
    dropdown("Day", [str(d) for d in range(1, 32)], -340, nav(right=f"{cw}/Month", down=f"{cw}/Confirm")),
    dropdown("Month", [], 0, nav(left=f"{cw}/Day", right=f"{cw}/Year", down=f"{cw}/Confirm")),
    dropdown("Year", [], 340, nav(left=f"{cw}/Month", up=f"{cw}/Close", down=f"{cw}/Confirm")),
    {"name": "Error", "components": [rect((0.5, 0.5), (1000, 40), (0, 110))] + text("", 4, "Center", "#ff8a8a")},
    button("Confirm", "CONFIRM", "Age.Confirm", [call(UI, "UIMenu.ChildTestButton")],
           size=(460, 96), pos=(0, 210), icon="menu_key_ok", links=nav(up=f"{cw}/Month")),
], panel=(1, (1120, 600)), first="Day", cancel="Close")

loading = window("LoadingWindow", [
    image("Spinner", "menu_spinner_0", size=(128, 128), pos=(0, -40)),
    label("Text", "Loading...", "Loading.Text", size=(800, 64), pos=(0, 80), scale=6),
])
loading["components"].insert(2, {"type": "Animator", "controller": "menu_loading"})

internet = {"name": "InternetConnectionError", "active": False, "components": [
    rect((0.5, 1), (1000, 88), (0, -250), (0.5, 1)),
    {"type": "Image", "sprite": "menu_panel", "imageType": "Sliced", "pixelScale": 6, "raycastTarget": False},
    {"type": "Window"}],
    "children": [label("Text", "No internet connection", "Internet.Error", size=(960, 88), scale=5, color="#ff8a8a")]}

# ---- ending: slides, then the credits roll (shown once after the last level; see Ending.cs) ------------------
def ending_slide(i):
    return {"name": f"Slide{i + 1}", "active": False, "components": [rect((0, 0), (1920, 1080), pivot=(0, 0))], "children": [
        {"name": "Picture", "components": [rect((0.5, 0), (1440, 810), (0, 60), (0.5, 0)),
                                           {"type": "Image", "sprite": f"ending_{i}", "pixelScale": 9, "raycastTarget": False}]},
        {"name": "Text", "components": [rect((0.5, 0), (1500, 150), (0, 890), (0.5, 0))]
         + text("", 5, "Center", CREAM, f"Ending.{i + 1}", valign="Top", wrap=True)},
    ]}


ending_window = {"name": "EndingWindow", "active": False, "components": [
    rect((0, 0), (1920, 1080), pivot=(0, 0)), {"type": "Image", "color": "#0e0a18"}, {"type": "Window"}],
    "children": [ending_slide(0), ending_slide(1),
                 {"name": "Credits", "active": False, "components": [rect((0.5, 1), (1400, 1300), (0, 0), (0.5, 0))]
                  + text("", 6, "Center", CREAM, "Ending.Credits", valign="Top")},
                 label("Hint", "", "Ending.Next", anchor=(1, 1), pivot=(1, 1), size=(700, 40), pos=(-40, -24), scale=3, color=DIM)]}
ending = {"name": "Ending", "components": [
    {"type": "Ending", "window": "Canvas/EndingWindow", "credits": "Canvas/EndingWindow/Credits",
     "slides": ["Canvas/EndingWindow/Slide1", "Canvas/EndingWindow/Slide2"]}]}

blackout = {"name": "Blackout", "components": [rect((0, 0), (1920, 1080), pivot=(0, 0)),
                                               {"type": "Image", "color": "#000000", "raycastTarget": False},
                                               {"type": "Animator", "controller": "blackout"}]}

# Empty unless progress is not being kept (a failed save, another copy on the data folder): drawn over everything.
save_notice = {"name": "SaveNotice", "components": [
    rect((0.5, 1), (1800, 56), (0, -20), (0.5, 1)), text("", scale=4, color="#ff8a8a")[0], {"type": "SaveNotice"}]}

canvas = {"name": "Canvas", "tag": "GameCanvas", "comment": "Written by tools/menu/gen_menu.py: change the layout there.", "components": [
    {"type": "Canvas"}, rect((0, 0), (1920, 1080), pivot=(0, 0)),
    {"type": "Skins", "players": [f"players/{p}" for p, _, _ in SKINS], "price": [pr for _, _, pr in SKINS]},
    {"type": "UIMenu",
     "versionText": f"{M}/Version",
     "lvlTemplate": "lvl_button",
     "lvlSpawnPos": "Canvas/LevelsWindow/Scroll/Content/Slots",
     "lvlsWindowContent": "Canvas/LevelsWindow/Scroll/Content",
     "blackoutAnim": "Canvas/Blackout",
     "backButton": "Canvas/LevelsWindow/Back",
     "playButton": f"{M}/Play",
     "difficultyButton": f"{M}/Difficulty",
     "hardcoreWindow": "Canvas/HardcoreWindow",
     "backButtonInHardcore": "Canvas/HardcoreWindow/Ok",
     "startGame": "Bootstrap",
     "skins": "Canvas",
     "playersPrev": [f"{sw}/Previews/{o['name']}" for o in idle],
     "playersPrev2": [f"{sw}/Previews/{o['name']}" for o in run],
     "skinNameText": f"{sw}/Name",
     "skinPriceText": f"{sw}/Price/Value",
     "medalsCountText": f"{M}/Medals/Count",
     "skinPriceMedalImage": f"{sw}/Price/Medal",
     "skinPriceBackPriceError": f"{sw}/TooFew",
     "skinBackButton": f"{sw}/Back",
     "gpsButtonConnect": f"{M}/SignIn",
     "gpsButtonDisconnect": f"{M}/SignOut",
     "leaderboardButton": f"{M}/Leaderboard",
     "shopButton": f"{M}/Skins",
     "recordButton": f"{M}/Record",
     "yourRecordTime": f"{M}/RecordTime",
     "musicVolume": f"{st}/Volume",
     "GPSConnectionError": "Canvas/GPSConnectionError",
     "GPSReportRecordTimeError": "Canvas/GPSReportRecordTimeError",
     "LoadingWindow": "Canvas/LoadingWindow",
     "InternetConnectionError": "Canvas/InternetConnectionError",
     "privacyPolicyWindow": "Canvas/PrivacyWindow",
     "childTestWindow": "Canvas/ChildTestWindow",
     "childErrorText": f"{cw}/Error",
     "childMonth": f"{cw}/Month",
     "childDay": f"{cw}/Day",
     "childYear": f"{cw}/Year",
     "fullRunButton": "Canvas/LevelsWindow/FullRun",
     "watchButton": "Canvas/LevelsWindow/Watch",
     "ghostState": f"{sr}/GhostState",
     "liveSplitState": f"{sr}/LiveSplitState",
     "liveSplitAddress": f"{sr}/Address/Label"}],
    "children": [main, levels, difficulty, skins, settings, speedrun, reset, hardcore, gps_conn, gps_rep, internet,
                 privacy, child, loading, ending_window, ending, blackout, save_notice]}

# ---- the moving sky (art and clips by tools/artpreview/draw/menu_sky.py) ----------------------------------
def sprite_object(name, sprite, pos, order, controller=None, child=None):
    renderer = {"type": "SpriteRenderer", "sprite": sprite, "sortingOrder": order}
    if child:
        o = {"name": name, "position": list(pos), "components": [{"type": "Animator", "controller": controller}],
             "children": [{"name": child, "components": [renderer]}]}
    else:
        o = {"name": name, "position": list(pos), "components": [renderer] + ([{"type": "Animator", "controller": controller}] if controller else [])}
    return o


sky = [
    # clouds drift behind the far hills, each on its own crossing; they fade out before they wrap
    sprite_object("CloudHigh", "menu_cloud_2", (-4, 3.2), -25, "menu_cloud_slow", "Cloud"),
    sprite_object("CloudLow", "menu_cloud_0", (5, 1.4), -25, "menu_cloud_fast", "Cloud"),
    sprite_object("CloudSmall", "menu_cloud_1", (-9, 0.6), -25, "menu_cloud_slow", "Cloud"),
] + [
    sprite_object(f"Star{i + 1}", "menu_star_0", pos, -28, f"menu_twinkle_{i % 3}")
    for i, pos in enumerate(((-8.4, 4.6), (-3.1, 5.0), (6.2, 4.4), (8.7, 2.9), (-6.3, 2.2), (1.9, 3.7)))
] + [
    # the lit windows of the far towers
    sprite_object("TowerLight", "menu_light_2", (7.22, -1.16), -15, "menu_light"),
]

scene = {"name": "Menu", "objects": [
    {"name": "Bootstrap", "components": [{"type": "StartGame", "objectTemplate": "persistent", "musics": ["menu", "level_1", "level_2", "level_3", "level_4", "level_5", "level_6"]}]},
    {"name": "MainCamera", "position": [0, 0, -10], "components": [{"type": "Camera", "backgroundColor": "#1b1633"}]},
    {"name": "Click", "components": [{"type": "SoundSource", "clip": "ui_click", "volume": 0.6}]},
    {"name": "Sky", "components": [{"type": "ParallaxLayer", "sprite": "bg_sky", "factor": 0, "sortingOrder": -30}]},
    {"name": "Far", "components": [{"type": "ParallaxLayer", "sprite": "bg_far", "factor": 0.2, "offset": [0, -2.2], "sortingOrder": -20}]},
    {"name": "Near", "components": [{"type": "ParallaxLayer", "sprite": "bg_near", "factor": 0.5, "offset": [0, -3.5], "sortingOrder": -10}]},
] + sky + [
    canvas]}


for w in os.environ.get("SHOW", "").split(","):
    for o in canvas["children"]:
        if o["name"] == w:
            o["active"] = True


out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "scenes", "menu.json")
with open(out, "w", encoding="utf-8", newline="\n") as f:
    f.write(content_json.dumps(scene))
