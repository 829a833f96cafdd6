# Writes content/templates/PauseMenu.template.yaml: python3 content/scenes/tools/pause_menu.py content/templates/PauseMenu.template.yaml
import os, sys, yaml
sys.path.insert(0, os.path.dirname(__file__))
from ui_kit import *

P = "/:PauseMenuController"
S = "/Settings:SettingsController"

# (label, action, composite part, companion row). Keys move by four keys, each its own row; a pad moves by its stick.
KEY_ROWS = [("ctrl_move_up", "Move", "up", False), ("ctrl_move_down", "Move", "down", False),
            ("ctrl_move_left", "Move", "left", False), ("ctrl_move_right", "Move", "right", False),
            ("ctrl_jump", "Jump", "", False), ("ctrl_run", "Run", "", False), ("ctrl_action", "Action", "", False),
            ("ctrl_secondary", "SecondaryAction", "", True), ("ctrl_pause", "Pause", "", False)]
PAD_ROWS = [("ctrl_move", "Move", "", False), ("ctrl_jump", "Jump", "", False), ("ctrl_run", "Run", "", False),
            ("ctrl_action", "Action", "", False), ("ctrl_secondary", "SecondaryAction", "", True), ("ctrl_pause", "Pause", "", False)]

def controls_group(name, scheme, alpha, table):
    rows = []
    tight = len(table) > 6
    pitch, h, font = (58, 54, 32) if tight else (80, 72, 40)
    top = 262 if tight else 200
    for k, (tid, action, part, companion) in enumerate(table):
        base = f"/Controls/{name}/Row {tid}/Key"
        key = button("Key", base + ":RebindButton", "Begin", r=rect(anchor=(1, 0.5), pos=(-230, 0), size=(380, h - 6)))
        key["components"].append({"kind": "RebindButton", "Action": action, "Scheme": scheme, "Part": part})
        nav = {"Mode": "Explicit",
               "SelectOnUp": "/Header/Controls Tab" if k == 0 else f"/Controls/{name}/Row {table[k - 1][0]}/Key",
               "SelectOnDown": "/Controls/Reset" if k == len(table) - 1 else f"/Controls/{name}/Row {table[k + 1][0]}/Key"}
        next(c for c in key["components"] if c["kind"] == "Button")["Navigation"] = nav
        binding = {"kind": "DisplayBinding", "ActionReference": {"Asset": "input/Default.input.yaml", "Action": "Default/" + action}, "Scheme": scheme}
        if part: binding["Part"] = part
        row = obj(f"Row {tid}", [rect(pos=(0, top - k * pitch), size=(1000, h))] + ([{"kind": "ToggleWithCompanionHelper"}] if companion else []), [
            fit(text("Label", id_=tid, size=font, align="Left", r=rect(anchor=(0, 0.5), pos=(40, 0), size=(520, h - 2), pivot=(0, 0.5)))),
            key,
            obj("Binding", [rect(anchor=(1, 0.5), pos=(-230, 0), size=(370, h - 8)),
                            {"kind": "TextLabel", "Font": FONT, "FontSize": font - 6, "Alignment": "Center", "WordWrap": False, "AutoSize": True,
                             "MinFontSize": 16, "Color": GOLD, "RaycastTarget": False}, binding])])
        rows.append(row)
    return obj(name, [stretch(), group(alpha, False)], rows)

def fit_label(b):
    # A button whose word is long in some languages: the label shrinks to the button.
    label = b["children"][0]
    label["components"][0] = rect(amin=(0, 0), amax=(1, 1), size=(-24, 0))
    fit(label)
    return b

def touch_page():
    # A small phone screen with the touch controls where they sit in play: the stick's side on the
    # left; on the right the two gestures above the two buttons, each picture above its line.
    dim = "#FFF1C9"
    def line(tid, x, y, w):
        t = text("Text " + tid, id_=tid, size=28, wrap=True, r=rect(pos=(x, y), size=(w, 84)))
        t["components"][1].update({"AutoSize": True, "MinFontSize": 16})
        return t
    a, b = 60, 340          # the right side's two columns
    top, low = 150, -60     # its two rows of pictures; each line sits under its picture
    screen = obj("Screen", [rect(pos=(0, 50), size=(1040, 460))], [
        image("Frame", "art/ui.svg#outline", "#FFF1C970", r=stretch(), sliced=True),
        image("Divider", "art/touch.svg#divider", "#FFF1C940", r=rect(pos=(-104, 0), size=(8, 400))),
        image("Stick Base", "art/ui.svg#outline", "#FFF1C980", r=rect(pos=(-310, 40), size=(190, 190)), aspect=True),
        image("Stick Knob", "art/ui.svg#knob", "#FFF1C950", r=rect(pos=(-310, 40), size=(96, 96)), aspect=True),
        image("Drag", "art/touch.svg#drag", dim, r=rect(pos=(-310, 40), size=(260, 120)), aspect=True),
        line("touch_move", -310, -150, 400),
        image("Swipe", "art/touch.svg#swipe", dim, r=rect(pos=(a, top), size=(70, 110)), aspect=True),
        line("touch_jump", a, top - 100, 270),
        image("Hold", "art/touch.svg#hold", dim, r=rect(pos=(b, top), size=(100, 100)), aspect=True),
        line("touch_run", b, top - 100, 270),
        image("Interact", "art/ui.svg#knob", "#FFF1C9", r=rect(pos=(a, low), size=(100, 100)), aspect=True),
        image("Interact Core", "art/glow.svg#orb", "#F6A85A", r=rect(pos=(a, low), size=(44, 44)), aspect=True),
        line("touch_interact", a, low - 95, 270),
        obj("Companion", [stretch(), {"kind": "ToggleWithCompanionHelper"}],
            [image("Secondary", "art/ui.svg#knob", "#FFF4C2", r=rect(pos=(b, low), size=(70, 70)), aspect=True),
             line("touch_companion", b, low - 95, 270)])])
    return obj("Touch", [stretch(), group(0, False)], [screen])

def template():
    comps = [{"kind": "Canvas", "SortOrder": 200}, group(0, False), {"kind": "EventSystem"},
             {"kind": "PauseMenuController", "_settingsBtn": "/Header/Settings Tab", "_settingsController": "/Settings",
              "_controlsBtn": "/Header/Controls Tab", "_controlsCG": "/Controls",
              "_touchCG": "/Controls/Touch", "_dualshockCG": "/Controls/Dualshock", "_xboxCG": "/Controls/Xbox", "_mkCG": "/Controls/Keyboard",
              "_popupCG": "/Popup", "_popupNoBtn": "/Popup/No", "_popupYesBtn": "/Popup/Yes", "_blackener": "/Blackener",
              "_helpCG": "/Help", "_helpBtn": "/Help Button", "_helpClosePopupBtn": "/Help/Close", "_helpCloseBtn": "/Help/Solution/Close",
              "_helpShowSolutionBtn": "/Help/Show Solution", "_solutionCG": "/Help/Solution", "_solutionImage": "/Help/Solution/Picture",
              "_pauseBtn": "/Pause Icon", "_backBtn": "/Back", "_quitBtn": "/Quit", "_headerCG": "/Header", "_rebinder": "/Controls", "_resetBtn": "/Controls/Reset"}]
    settings_panel = obj("Settings", [rect(anchor=(0.5, 0.47), size=(1200, 680)), group(0, False), settings_controller_fields("/Settings")],
                         [image("Frame", "art/ui.svg#panel", PANEL, r=stretch(), sliced=True)] + settings_rows(S, P, "OnClick_Settings", up="/Header/Controls Tab", down="/Back", pitch=70, row_h=66, label_size=36))
    controls = obj("Controls", [rect(anchor=(0.5, 0.47), size=(1200, 680)), group(0, False), {"kind": "ControlsRebinder", "Message": "/Controls/Message"}], [
        image("Frame", "art/ui.svg#panel", PANEL, r=stretch(), sliced=True),
        controls_group("Keyboard", "MK", 1, KEY_ROWS), controls_group("Xbox", "XInput", 0, PAD_ROWS), controls_group("Dualshock", "Dualshock", 0, PAD_ROWS),
        touch_page(),
        fit(text("Message", literal="", size=32, color=CREAM, r=rect(anchor=(0.5, 0), pos=(-200, 50), size=(620, 60)))),
        fit_label(button("Reset", "/Controls:ControlsRebinder", "ResetToDefaults", id_="menu_reset_controls", r=rect(anchor=(1, 0), pos=(-250, 50), size=(440, 72)), size=32))])
    kids = [
        image("Shade", None, "#05060FB8", r=stretch(), raycast=True),
        text("Title", id_="pause_title", size=72, color=GOLD, r=rect(anchor=(0.5, 0.92), size=(900, 100))),
        obj("Header", [rect(anchor=(0.5, 0.83), size=(900, 90)), group(1, True)], [
            button("Settings Tab", P, "OnClick_Settings", id_="menu_settings", r=rect(pos=(-190, 0), size=(340, 80)), size=38),
            button("Controls Tab", P, "OnClick_Controls", id_="pause_controls", r=rect(pos=(190, 0), size=(340, 80)), size=38)]),
        settings_panel, controls,
        button("Back", P, "OnPauseAction", id_="pause_resume", r=rect(anchor=(0.5, 0.08), pos=(-230, 0), size=(400, 84))),
        button("Quit", P, "OnClick_ExitDoor", id_="pause_exit", r=rect(anchor=(0.5, 0.08), pos=(230, 0), size=(400, 84))),
        fit_label(button("Help Button", P, "OnClick_OpenHelp", id_="pause_help", r=rect(anchor=(0.9, 0.08), size=(260, 84)))),
        obj("Blackener", [stretch(), group(0, False)], [image("Shade", None, "#05060FC8", r=stretch(), raycast=True)]),
        obj("Popup", [rect(anchor=(0.5, 0.5), size=(860, 420)), group(0, False)], [
            image("Panel", "art/ui.svg#panel", PANEL, r=stretch(), sliced=True),
            image("Panel Fill", "art/ui.svg#panel", PANEL, r=stretch(), sliced=True),
            text("Question", id_="pause_exit_question", size=46, wrap=True, r=rect(pos=(0, 70), size=(780, 180))),
            button("Yes", P, "OnClick_Yes", id_="menu_yes", r=rect(pos=(-170, -110), size=(280, 84))),
            button("No", P, "OnClick_No", id_="menu_no", r=rect(pos=(170, -110), size=(280, 84)))]),
        obj("Help", [rect(anchor=(0.5, 0.5), size=(1100, 760)), group(0, False)], [
            image("Panel", "art/ui.svg#panel", PANEL, r=stretch(), sliced=True),
            image("Panel Fill", "art/ui.svg#panel", PANEL, r=stretch(), sliced=True),
            text("Heading", id_="pause_help", size=60, color=GOLD, r=rect(anchor=(0.5, 1), pos=(0, -70), size=(900, 90))),
            text("Hint", id_="help_hint", size=42, wrap=True, r=rect(pos=(0, 120), size=(940, 160))),
            image("Glyph", "art/lorestone.svg", "#8A7FB0", r=rect(pos=(0, -60), size=(220, 220)), aspect=True),
            button("Show Solution", P, "OnClick_ShowSolution", id_="help_show_solution", r=rect(anchor=(0.5, 0), pos=(-200, 90), size=(420, 84)), size=36),
            button("Close", P, "OnClick_CloseHelp", id_="help_close", r=rect(anchor=(0.5, 0), pos=(240, 90), size=(300, 84)), size=36),
            obj("Solution", [stretch(), group(0, False)], [
                image("Backdrop", "art/ui.svg#panel", "#120F1EFA", r=stretch(), sliced=True),
                image("Picture", None, "#FFFFFF", r=rect(pos=(0, 40), size=(900, 560)), aspect=True),
                button("Close", P, "OnClick_CloseHelp", id_="help_close", r=rect(anchor=(0.5, 0), pos=(0, 70), size=(320, 84)), size=36)])]),
        obj("Pause Icon", [rect(anchor=(1, 1), pos=(-90, -90), size=(110, 110)), {"kind": "FadingPauseButton", "_pause": "/Pause Icon/Pause", "_pauseStop": "/Pause Icon/Stop"}], [
            image("Pause", "art/pause.svg#pause", "#FFF1C900", r=stretch(), aspect=True),
            image("Stop", "art/pause.svg#stop", "#F6A85A00", r=stretch(), aspect=True)]),
    ]
    root = {"name": "---------| PAUSE |---------", "components": comps, "children": kids}
    def targets(o, path):
        p = path + "/" + o["name"] if path is not None else ""
        for comp in o.get("components", []):
            if comp["kind"] == "Button" and "TargetGraphic" not in comp: comp["TargetGraphic"] = p or "/"
        for ch in o.get("children", []) or []: targets(ch, p)
    for ch in kids: targets(ch, "")
    # The tabs and the bottom row step explicitly; the menu rewrites the tab's and the row's steps for the controls page.
    last = "/Settings/Row menu_interface_scale/Less"
    navs = {"Header/Settings Tab": {"SelectOnRight": "/Header/Controls Tab", "SelectOnDown": "/Settings/Row menu_music_volume/Less"},
            "Header/Controls Tab": {"SelectOnLeft": "/Header/Settings Tab", "SelectOnDown": "/Settings/Row menu_music_volume/More"},
            "Back": {"SelectOnRight": "/Quit", "SelectOnUp": last},
            "Quit": {"SelectOnLeft": "/Back", "SelectOnRight": "/Help Button", "SelectOnUp": last},
            "Help Button": {"SelectOnLeft": "/Quit", "SelectOnUp": last},
            # A pad stays inside the question and the help panel: only left and right.
            "Popup/Yes": {"SelectOnRight": "/Popup/No"}, "Popup/No": {"SelectOnLeft": "/Popup/Yes"},
            "Help/Show Solution": {"SelectOnRight": "/Help/Close"}, "Help/Close": {"SelectOnLeft": "/Help/Show Solution"},
            "Help/Solution/Close": {},
            # Up from Reset goes to the last row of the device page shown; the menu sets it.
            "Controls/Reset": {"SelectOnDown": "/Back"}}
    def find(o, parts):
        if not parts: return o
        for ch in o.get("children", []) or []:
            if ch["name"] == parts[0]: return find(ch, parts[1:])
    for path, nav in navs.items():
        o = find(root, path.split("/"))
        b = next(k for k in o["components"] if k["kind"] == "Button")
        b["Navigation"] = dict({"Mode": "Explicit"}, **nav)
    return root

hdr = ("# The pause menu every scene carries (template: PauseMenu): the settings and controls pages, the\n"
       "# way back to the title with its question, the help panel of areas with help data, and the\n"
       "# on-screen pause icon that shows when the game cannot be paused.\n")
open(sys.argv[1], "w").write(hdr + yaml.safe_dump(template(), sort_keys=False, allow_unicode=True, width=200, default_flow_style=None))
