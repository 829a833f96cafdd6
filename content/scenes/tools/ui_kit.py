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
