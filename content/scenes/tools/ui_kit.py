# Small builders for UI objects in scene YAML.
FONT = "fonts/UI.font.yaml"
GOLD = "#FFD9A0"; CREAM = "#FFF1C9"; PANEL = "#1A1728F7"; BTN = "#3A3556"; BTN_TEXT = "#FFF1C9"

def rect(anchor=(0.5, 0.5), pos=(0, 0), size=(100, 100), amin=None, amax=None, pivot=None):
    r = {"kind": "RectTransform", "AnchorMin": list(amin or anchor), "AnchorMax": list(amax or anchor),
         "AnchoredPosition": list(pos), "SizeDelta": list(size)}
    if pivot: r["Pivot"] = list(pivot)
    return r

def stretch():
    return rect(amin=(0, 0), amax=(1, 1), size=(0, 0))

def group(alpha=1, interactable=True):
    return {"kind": "UIGroup", "Alpha": alpha, "Interactable": interactable, "BlocksRaycasts": interactable}

def obj(name, comps, children=None, active=True):
    o = {"name": name, "components": comps}
    if not active: o["active"] = False
    if children: o["children"] = children
    return o

def text(name, id_=None, literal=None, size=40, color=CREAM, align="Center", r=None, bold=False, wrap=False):
    comps = [r or stretch(), {"kind": "TextLabel", "Font": FONT, "FontSize": size, "Alignment": align,
             "WordWrap": wrap, "Color": color, "RaycastTarget": False, "_text": (f"<b>{literal}</b>" if bold and literal else (literal or ""))}]
    if id_:
        comps.append({"kind": "LanguageSwitchableText", "SelfSetID": True, "ID": id_})
    return obj(name, comps)

def image(name, sprite=None, color="#FFFFFF", r=None, raycast=False, sliced=False, aspect=False):
    im = {"kind": "Image", "Color": color, "RaycastTarget": raycast}
    if sprite: im["Sprite"] = sprite
    if sliced: im.update({"Type": "Sliced", "SliceBorder": [0.3, 0.3, 0.3, 0.3], "SliceSize": [36, 36, 36, 36]})
    if aspect: im["PreserveAspect"] = True
    return obj(name, [r or stretch(), im])

def sounds():
    return {"kind": "InteractableMenuItem", "_clickAndSubmitSound": "event:/UI/Click",
            "_hoverAndSelectedSound": "event:/UI/Hover", "_pointerExitAndDeselectSound": ""}

def button(name, target, method, arg=None, id_=None, literal=None, r=None, size=42, extra=None, color=BTN, children=None):
    call = {"target": target, "method": method}
    if arg is not None: call["arg"] = arg
    path_self = None
    b = {"kind": "Button", "OnClick": [call], "NormalColor": "#2A2642D8", "HighlightedColor": "#4A4170F0",
         "SelectedColor": "#7A5C8EF8", "PressedColor": "#F6A85A", "DisabledColor": "#2A264266", "SelectedScale": 1.06}
    if extra: b.update(extra)
    comps = [r or rect(size=(440, 86)),
             {"kind": "Image", "Sprite": "art/ui.svg#button", "Color": color, "RaycastTarget": True,
              "Type": "Sliced", "SliceBorder": [0.3, 0.3, 0.3, 0.3], "SliceSize": [34, 34, 34, 34]},
             b, sounds()]
    kids = []
    if id_ or literal:
        kids.append(text("Label", id_=id_, literal=literal, size=size, color=BTN_TEXT))
    if children: kids += children
    return obj(name, comps, kids)

def fit(o):
    # Long words (Russian, German) shrink to their box instead of running into the controls.
    o["components"][1].update({"AutoSize": True, "MinFontSize": 24})
    return o

def settings_rows(S, back_target, back_method, anchor_y=0.5, up=None, down=None, pitch=80, row_h=76, label_size=40):
    # Nine rows: the pitch and row height decide how tightly they sit (the pause panel is shorter).
    rows = []
    ctl = row_h - 6
    def row(k, label_id, kids):
        y = pitch * 4 - k * pitch
        rows.append(obj(f"Row {label_id}", [rect(pos=(0, y), size=(1100, row_h))],
            [fit(text("Label", id_=label_id, size=label_size, align="Left", r=rect(anchor=(0, 0.5), pos=(20, 0), size=(540, ctl), pivot=(0, 0.5))))] + kids))
    def arrows(name_text, method):
        return [button("Less", S, method, arg=-1.0, literal="<", r=rect(anchor=(1, 0.5), pos=(-400, 0), size=(ctl, ctl)), size=48),
                text("Value", literal=name_text, size=44, color=GOLD, r=rect(anchor=(1, 0.5), pos=(-250, 0), size=(200, 80))),
                button("More", S, method, arg=1.0, literal=">", r=rect(anchor=(1, 0.5), pos=(-100, 0), size=(ctl, ctl)), size=48)]
    def toggle(method, on_id="menu_on", off_id="menu_off", on_lit=None, off_lit=None):
        return [button("Toggle", S, method, r=rect(anchor=(1, 0.5), pos=(-250, 0), size=(360, ctl)), children=[
            text("On", id_=on_id, literal=on_lit, size=label_size, color=BTN_TEXT), text("Off", id_=off_id, literal=off_lit, size=label_size, color=BTN_TEXT)])]
    row(0, "menu_music_volume", arrows("60", "OnClick_Music"))
    row(1, "menu_sfx_volume", arrows("60", "OnClick_SFX"))
    row(2, "menu_language", arrows("EN", "OnClick_Language"))
    row(3, "menu_vsync", toggle("OnClick_ToggleVSync"))
    row(4, "menu_postprocessing", toggle("OnClick_TogglePP"))
    row(5, "menu_framerate", toggle("OnClick_ToggFPS", on_id=None, off_id=None, on_lit="30", off_lit="60"))
    row(6, "menu_game_speed", arrows("60", "OnClick_GameSpeed"))
    row(7, "menu_reduced_shake", toggle("OnClick_ToggleReducedShake"))
    row(8, "menu_interface_scale", arrows("60", "OnClick_InterfaceScale"))
    # Explicit steps between the rows: by position alone a toggle's neighbour up-right would win.
    base = S.split(":")[0]
    def sel(r):
        return [c["name"] for c in r["children"] if any(k["kind"] == "Button" for k in c["components"])]
    names = [sel(r) for r in rows]
    for i, r in enumerate(rows):
        for c in r["children"]:
            if c["name"] not in names[i]: continue
            b = next(k for k in c["components"] if k["kind"] == "Button")
            def pick(j):
                if j < 0: return up
                if j >= len(rows): return down
                n = names[j]
                # The assist steppers are entered on their left button, where their value reads from.
                choice = n[0] if c["name"] == "Less" or (j >= 6 and c["name"] != "More") else n[-1]
                return f"{base}/{rows[j]['name']}/{choice}"
            nav = {"Mode": "Explicit"}
            if pick(i - 1): nav["SelectOnUp"] = pick(i - 1)
            if pick(i + 1): nav["SelectOnDown"] = pick(i + 1)
            if c["name"] == "Less": nav["SelectOnRight"] = f"{base}/{r['name']}/More"
            if c["name"] == "More": nav["SelectOnLeft"] = f"{base}/{r['name']}/Less"
            b["Navigation"] = nav
    return rows

def settings_controller_fields(base):
    r = base + "/Row "
    return {"kind": "SettingsController",
            "_musicText": r + "menu_music_volume/Value", "_sfxText": r + "menu_sfx_volume/Value", "_languageText": r + "menu_language/Value",
            "_vsyncOnText": r + "menu_vsync/Toggle/On", "_vsyncOffText": r + "menu_vsync/Toggle/Off",
            "_ppOnText": r + "menu_postprocessing/Toggle/On", "_ppOffText": r + "menu_postprocessing/Toggle/Off",
            "_fps30Text": r + "menu_framerate/Toggle/On", "_fps60Text": r + "menu_framerate/Toggle/Off",
            "_gameSpeedText": r + "menu_game_speed/Value", "_reducedShakeOnText": r + "menu_reduced_shake/Toggle/On",
            "_reducedShakeOffText": r + "menu_reduced_shake/Toggle/Off", "_interfaceScaleText": r + "menu_interface_scale/Value"}

