# Writes content/scenes/00_Start.scene.yaml: python3 content/scenes/tools/title_scene.py content/scenes/00_Start.scene.yaml
import sys, yaml
sys.path.insert(0, __import__("os").path.dirname(__file__))
from ui_kit import *

M = "/Menu:StartMenuController"
S = "/Menu/Settings/Panel:SettingsController"

def backdrop():
    objs = []
    objs.append({"name": "Sky", "transform": {"position": [0, 0, 300]}, "components": [
        {"kind": "VectorShapeRenderer", "_outline": [[-420, -40], [420, -40], [420, 115], [-420, 115]],
         "FillTop": "#0B1026", "FillBottom": "#F6C38B", "_sortingLayer": "Sky", "SortingOrder": 0,
         "RimColor": "#00000000", "ReceivesAtmosphere": False, "EdgeSoftness": 0}]})
    objs.append({"name": "Sun", "transform": {"position": [-40, -2, 290], "scale": 110}, "components": [
        {"kind": "SpriteRenderer", "Sprite": "art/glow.svg#orb", "Color": "#F6C38BC0", "_sortingLayer": "Sky",
         "SortingOrder": 1, "Blend": "Additive", "ReceivesAtmosphere": False}]})
    objs.append({"name": "Stars", "transform": {"position": [0, 40, 280]}, "components": [
        {"kind": "ParticleSystem", "Shape": "Box", "ShapeBoxSize": [260, 70, 1], "EmissionRate": 6,
         "StartLifetime": {"Min": 8, "Max": 14}, "StartSpeed": {"Min": 0, "Max": 0.02}, "StartSize": {"Min": 0.4, "Max": 1.1},
         "StartColor": {"Min": "#FFF6E0AA", "Max": "#FFF1C933"}, "MaxParticles": 120, "Bursts": [{"Time": 0, "Count": 70}], "Duration": 14,
         "_sortingLayer": "Sky", "SortingOrder": 2, "Blend": "Additive"}]})
    layers = [("Mountains far", "art/mountains.svg#range_far", [30, -16, 240], 15, "#3A3556", -6),
              ("Mountains near", "art/mountains.svg#range_near", [-20, -17, 150], 10, "#332E4C", -5),
              ("Hills far", "art/hills.svg#far", [10, -9.5, 80], 5.5, "#2F2A47", -4),
              ("Hills mid", "art/hills.svg#mid", [-6, -6.5, 36], 3.2, "#28233D", -3),
              ("Hills near", "art/hills.svg#near", [8, -4.6, 14], 1.9, "#1E1B30", -2)]
    for n, sp, pos, sc, col, order in layers:
        objs.append({"name": n, "transform": {"position": pos, "scale": sc}, "components": [
            {"kind": "SpriteRenderer", "Sprite": sp, "Color": col, "_sortingLayer": "Background", "SortingOrder": order}]})
    trees = [("Pine", "art/trees.svg#pine_tall", [-7.2, -3.6, 4], 1.3), ("Pine", "art/trees.svg#pine", [-5.9, -3.7, 5], 1.0),
             ("Oak", "art/trees.svg#oak", [6.8, -3.7, 4.5], 1.2), ("Pine", "art/trees.svg#pine", [8.3, -3.7, 6], 0.9),
             ("Bush", "art/trees.svg#bush", [-3.4, -3.9, 3], 0.8)]
    for n, sp, pos, sc in trees:
        objs.append({"name": n, "transform": {"position": pos, "scale": sc}, "components": [
            {"kind": "SpriteRenderer", "Sprite": sp, "Color": "#1E1B30", "_sortingLayer": "Midground", "SortingOrder": 1}]})
    objs.append({"name": "Motes", "transform": {"position": [0, -1, 2]}, "components": [
        {"kind": "ParticleSystem", "Shape": "Box", "ShapeBoxSize": [22, 9, 4], "EmissionRate": 7,
         "StartLifetime": {"Min": 6, "Max": 11}, "StartSpeed": {"Min": 0.05, "Max": 0.2}, "StartSize": {"Min": 0.04, "Max": 0.11},
         "StartColor": {"Min": "#FFD9A0DD", "Max": "#F6A85A55"}, "NoiseStrength": 0.25, "NoiseFrequency": 0.25,
         "MaxParticles": 90, "Bursts": [{"Time": 0, "Count": 45}], "Duration": 11, "_sortingLayer": "Effects", "Blend": "Additive"}]})
    return objs

def avatar(i, name, sprite):
    x = -420 if i == 0 else 420
    path = "/Menu/Avatars/" + name
    return obj(name, [rect(anchor=(0.5, 0.42), pos=(x, 0), size=(330, 420)),
                      {"kind": "Image", "Color": "#FFFFFF00", "RaycastTarget": True},
                      {"kind": "Button", "OnClick": [{"target": M, "method": "OnClick_ChoosePlayer", "arg": i}],
                       "TargetGraphic": path + "/Portrait",
                       "NormalColor": "#E8E2F0", "HighlightedColor": "#FFFFFF", "SelectedColor": "#FFFFFF",
                       "PressedColor": "#E8D9C0", "DisabledColor": "#B8B0C8", "SelectedScale": 1.05}, sounds()],
               # The glow is drawn first, behind the portrait.
               [obj("Highlight", [rect(pos=(0, 10), size=(560, 560)), group(0, False)],
                    [image("Glow", "art/glow.svg#orb", "#F6A85A90", r=stretch(), aspect=True)]),
                image("Portrait", sprite, "#E8E2F0", r=stretch(), aspect=True),
                text("Name", literal=name, size=46, color=GOLD, r=rect(anchor=(0.5, 0), pos=(0, -36), size=(330, 60)), bold=True)])

def start_panel():
    labels = [("Play", "menu_play", "OnClick_PlayGame"), ("Chapters", "menu_chapters", "OnClick_Chapter"),
              ("Settings", "menu_settings", "OnClick_Settings"), ("Credits", "menu_credits", "OnClick_Credits"),
              ("Quit", "menu_quit", "OnClick_Quit")]
    kids = [button(n, M, m, id_=i, r=rect(anchor=(0.5, 0.5), pos=(0, 130 - k * 100), size=(420, 84)))
            for k, (n, i, m) in enumerate(labels)]
    return obj("Start", [rect(anchor=(0.5, 0.36), size=(500, 520)), group(0, False)], kids)

def logo():
    return obj("Logo", [rect(anchor=(0.5, 0.78), size=(1400, 300)), group(0, False)], [
        image("Glow", "art/glow.svg#orb", "#F6A85A40", r=rect(pos=(0, 0), size=(1200, 420))),
        text("Title", literal="Lorestone", size=170, color=GOLD, r=rect(pos=(0, 20), size=(1400, 220)), bold=True),
        image("Rule", "art/ui.svg#bar", "#FFD9A070", r=rect(pos=(0, -92), size=(360, 6)))])

def disclaimer():
    return [obj("Disclaimer", [rect(anchor=(0.5, 0.5), size=(1300, 760)), group(0, False)], [
                image("Picture", "art/lorestone.svg", "#FFE9C4", r=rect(pos=(0, 150), size=(300, 300)), aspect=True),
                obj("Text", [rect(pos=(0, -120), size=(1200, 240)),
                             {"kind": "TextLabel", "Font": FONT, "FontSize": 48, "Alignment": "Center", "WordWrap": True,
                              "Color": CREAM, "RaycastTarget": False, "LineSpacing": 1.15},
                             {"kind": "LanguageSwitchableText"}]),
                # Inside the page's group: a press during a page change finds it not interactable.
                obj("Continue", [rect(anchor=(0.5, 0), pos=(0, -110), size=(420, 84)), group(0, False)], [
                    button("Button", M, "OnClick_ContinueDisclaimer", id_="menu_continue", r=stretch())])])]

def choose():
    return obj("Choose", [stretch(), group(0, False)], [
        text("Heading", id_="menu_choose_title", size=62, color=GOLD, r=rect(anchor=(0.5, 0.86), size=(1400, 100))),
        button("Back", M, "OnClick_BackFromChoose", id_="menu_back", r=rect(anchor=(0.1, 0.09), size=(300, 78)), size=38),
        obj("Continue", [rect(anchor=(0.5, 0.09), size=(420, 84)), group(0, False)], [
            button("Button", M, "OnClick_ContinueChoose", id_="menu_continue", r=stretch())])])

def popup():
    return [obj("Blackener", [stretch(), group(0, False)], [image("Shade", None, "#05060FC0", r=stretch(), raycast=True)]),
            obj("Popup", [rect(anchor=(0.5, 0.45), size=(720, 380)), group(0, False)], [
                image("Panel", "art/ui.svg#panel", PANEL, r=stretch(), sliced=True),
                text("Question", id_="menu_confirm_question", size=52, r=rect(pos=(0, 70), size=(660, 120))),
                button("Yes", M, "OnClick_Confirm", id_="menu_yes", r=rect(pos=(-150, -90), size=(260, 84))),
                button("No", M, "OnClick_CancelPopup", id_="menu_no", r=rect(pos=(150, -90), size=(260, 84)))])]

def chapters():
    regions = [("chapter_culture", "art/hills.svg#near", "#5B4E7A"), ("chapter_cave", "art/crystals.svg#cluster", "#8FB8E8"),
               ("chapter_realm", "art/mountains.svg#range_near", "#9C8FC4"), ("chapter_florest", "art/trees.svg#oak", "#8CCB8A"),
               ("chapter_ritual", "art/rocks.svg#stone_tall", "#F2B36B")]
    cards = []
    for i, (tid, sp, col) in enumerate(regions):
        cards.append(obj(f"Card {i}", [rect(pos=(i * 900, 0), size=(760, 440))], [
            image("Frame", "art/ui.svg#panel", "#1E1B30D8", r=stretch(), sliced=True),
            image("Glow", "art/glow.svg#orb", "#F6C38B30", r=rect(pos=(0, 40), size=(600, 400))),
            image("Art", sp, col, r=rect(pos=(0, 40), size=(520, 260)), aspect=True),
            text("Region", id_=tid, size=50, color=CREAM, r=rect(anchor=(0.5, 0), pos=(0, 60), size=(720, 70)))]))
    return obj("Chapters", [stretch(), group(0, False)], [
        text("Heading", id_="menu_chapters", size=62, color=GOLD, r=rect(anchor=(0.5, 0.86), size=(1000, 100))),
        obj("Strip", [rect(anchor=(0.5, 0.5), size=(760, 440)), group(1, True)], cards),
        text("Chapter Name", literal="", size=54, color=GOLD, r=rect(anchor=(0.5, 0.2), size=(1000, 80))),
        button("Prev", M, "OnClick_PrevChapter", literal="<", r=rect(anchor=(0.5, 0.5), pos=(-520, 0), size=(110, 110)), size=60),
        button("Next", M, "OnClick_NextChapter", literal=">", r=rect(anchor=(0.5, 0.5), pos=(520, 0), size=(110, 110)), size=60),
        button("Select", M, "OnClick_ChapterSelect", id_="menu_continue", r=rect(anchor=(0.5, 0.09), size=(420, 84))),
        button("Back", M, "OnClick_BackFromChapter", id_="menu_back", r=rect(anchor=(0.1, 0.09), size=(300, 78)), size=38)])

def settings():
    base = "/Menu/Settings/Panel"
    return obj("Settings", [stretch(), group(0, False)], [
        text("Heading", id_="menu_settings", size=62, color=GOLD, r=rect(anchor=(0.5, 0.88), size=(1000, 100))),
        obj("Panel", [rect(anchor=(0.5, 0.47), size=(1200, 780)), group(0, False), settings_controller_fields(base)],
            [image("Frame", "art/ui.svg#panel", PANEL, r=stretch(), sliced=True)] + settings_rows(S, M, "OnClick_BackFromSettings", down="/Menu/Settings/Back")),
        button("Back", M, "OnClick_BackFromSettings", id_="menu_back", r=rect(anchor=(0.1, 0.09), size=(300, 78)), size=38)])

def menu():
    c = {"kind": "StartMenuController",
         "_startCG": "/Menu/Start", "_logoCG": "/Menu/Logo", "_disclaimerCG": "/Menu/Disclaimer",
         "_continueDisclaimerBtn": "/Menu/Disclaimer/Continue", "_settingsCG": "/Menu/Settings",
         "_chooseCG": "/Menu/Choose", "_avatarsCG": "/Menu/Avatars",
         "_avatarHighlightCG": ["/Menu/Avatars/Oska/Highlight", "/Menu/Avatars/Ilvo/Highlight"],
         "_continueChooseBtn": "/Menu/Choose/Continue", "_confirmPopup": "/Menu/Popup", "_confirmBlackener": "/Menu/Blackener",
         "_chapterCG": "/Menu/Chapters", "_chapterScrollViewCG": "/Menu/Chapters/Strip",
         "_avatarBtns": ["/Menu/Avatars/Oska", "/Menu/Avatars/Ilvo"],
         "_disclaimerText": "/Menu/Disclaimer/Text", "_disclaimerImage": "/Menu/Disclaimer/Picture",
         "_settingsController": "/Menu/Settings/Panel",
         "_prevChapterBtn": "/Menu/Chapters/Prev", "_nextChapterBtn": "/Menu/Chapters/Next", "_chapterSelectBtn": "/Menu/Chapters/Select",
         "_chapterNameText": "/Menu/Chapters/Chapter Name", "_versionText": "/Menu/Version", "_chaptersBtn": "/Menu/Start/Chapters",
         "_chapterCards": [f"/Menu/Chapters/Strip/Card {i}" for i in range(5)],
         "_disclaimerKeys": ["disclaimer_1", "disclaimer_2", "disclaimer_3"],
         "_disclaimerImages": ["art/lorestone.svg", "art/crystals.svg#cluster", "art/glow.svg#orb"],
         "_waitDurationBetweenDisclaimers": 1.3, "_chapterCount": 5, "_chapterStrings": ["I", "II", "III", "IV", "V"],
         "_scrollViewLength": 900,
         "_avatarPos_Default": [-560, 560], "_avatarPos_Highlight": [-500, 500],
         "_avatarPos_Outer": [-1300, 1300], "_avatarPos_Outer_Wide": [-1450, 1450],
         "_xPositionsForPopup": [160, -160, 0], "_playGameWooshSound": "event:/UI/Woosh"}
    kids = [obj("Avatars", [stretch(), group(1, False)], [avatar(0, "Oska", "art/avatars.svg#oska"), avatar(1, "Ilvo", "art/avatars.svg#ilvo")]),
            logo(), start_panel()] + disclaimer() + [choose(), chapters(), settings()] + popup() + [
            text("Version", literal="", size=24, color="#FFF1C980", align="BottomRight", r=rect(anchor=(1, 0), pos=(-30, 24), size=(600, 40), pivot=(1, 0)))]
    return obj("Menu", [{"kind": "Canvas", "SortOrder": 10}, c], kids)

def set_targets(o, path):
    p = path + "/" + o["name"]
    for comp in o.get("components", []):
        if comp["kind"] == "Button" and "TargetGraphic" not in comp:
            comp["TargetGraphic"] = p
    for ch in o.get("children", []) or []:
        set_targets(ch, p)

scene = {"objects": [
    {"name": "SystemLoader", "components": [{"kind": "SystemLoader", "InputHandler": "InputHandler", "SoundManager": "SoundManager"}]},
    {"name": "Startup", "components": [{"kind": "StartSceneStartup", "banksToLoad": ["menu"], "StartupFinished": [{"target": "/Music", "method": "SetActive", "arg": True}, {"target": "/Ambience", "method": "SetActive", "arg": True}]}]},
    {"name": "EventSystem", "components": [{"kind": "EventSystem", "FirstSelected": "/Menu/Start/Play"}]},
    {"name": "Main Camera", "tag": "MainCamera", "transform": {"position": [0, 0, -12]}, "components": [
        {"kind": "Camera", "FieldOfView": 38, "BackgroundColor": "#0B1026", "AtmosphereColor": "#3A3556", "AtmosphereStart": 15, "AtmosphereEnd": 260},
        {"kind": "MenuCameraSway", "Amplitude": [0.9, 0.25], "Period": 26}]},
    {"name": "Music", "active": False, "components": [{"kind": "AudioEmitter", "EventPath": "event:/Music/Title"}]},
    {"name": "Ambience", "active": False, "components": [{"kind": "AudioEmitter", "EventPath": "event:/Ambience/Title"}]},
] + backdrop() + [menu()]}
set_targets(scene["objects"][-1], "")
hdr = ("# The title: a dusk sky over layered hills that drift past each other as the camera breathes,\n"
       "# stars and warm motes, the title in the interface face, the menu music, and the start menu with\n"
       "# its panels (start, disclaimer pages, character choice and popup, chapter strip, settings).\n")
open(sys.argv[1], "w").write(hdr + yaml.safe_dump(scene, sort_keys=False, allow_unicode=True, width=200, default_flow_style=None))
