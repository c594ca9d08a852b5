"""Voucher entry, the QR scanners and own code, language, user-name and grade screens, the small account forms."""
from kit import *  # noqa: F401,F403

LOGIN = "Images/Menu/Login/"
FORM_INPUT = "Prefabs/Menu/Common/FormInput"

# the area a screen has below the header and title bar and above the footer (canvas 1080 x 1920, centre origin)
CHROME_TOP = 560


def screen_root(template, comp, children, **fields):
    return {"name": template, "active": False, "rect": STRETCH,
            "components": [dict({"type": comp}, **fields), {"type": "CanvasGroup"}, tween(fade=True, duration=0.25)],
            "children": children}


def label(name, key, rect_, size=50, color=None, align="MiddleCenter", extra=None):
    return {"name": name, "rect": rect_,
            "components": text(key, size, color or C("fontColorPrimary"), align, key=key) + (extra or [])}


def card(name, rect_, children, extra=None):
    return {"name": name, "rect": rect_,
            "components": [image("#FFFFFFF2", True, COMMON + "panel", sliced=True)] + (extra or []), "children": children}


def action(name, key, rect_, method, colour=None, outline=False, size=50, text_colour="#FFFFFF", styled=False):
    """A button; a styled one gets its colours from the screen (its state colours tint a white image)."""
    sprite = COMMON + ("button_outline" if outline else "button")
    return {"name": name, "rect": rect_,
            "components": [image("#FFFFFF" if styled else colour or C("colorPrimary"), True, sprite, sliced=True)] + button(method, ""),
            "children": [{"name": "Text", "rect": STRETCH, "components": text(key, size, text_colour, key=key, wrap=False)}]}


def form_input(name, rect_, placeholder, password=False, limit=0):
    field = {}
    if password: field["ContentType"] = "Password"
    if limit: field["CharacterLimit"] = limit
    overrides = [{"path": "FormInput/Placeholder", "type": "LocalisationGetter", "values": {"stringName": placeholder}}]
    if field: overrides.append({"path": "FormInput", "type": "InputField", "values": field})
    return {"template": FORM_INPUT, "name": name, "rect": rect_, "overrides": overrides}


def confirm_panel(ok_method):
    """The confirmation shown over a voucher screen once a code worked, and its backdrop."""
    return [
        {"name": "ConfirmPopupOverlay", "active": False, "rect": STRETCH, "components": [image("#1E1A2EA8")]},
        {"name": "ConfirmPopup", "active": False, "rect": centre(920, 820),
         "components": [image("#FFFFFF", True, COMMON + "panel", sliced=True)],
         "children": [
           {"name": "TextArea", "rect": rect((0, 0), (1, 1), (0, 90), (-100, -260)),
            "children": [
              {"name": "HeadingPanel", "rect": rect((0, 1), (1, 1), (0, 0), (0, 300), (0.5, 1)),
               "children": [
                 {"name": "Tick", "rect": rect((0.5, 1), (0.5, 1), (0, -10), (170, 170), (0.5, 1)), "components": [image("#FFFFFF", False, COMMON + "accept", aspect=True)]},
                 label("HeadingText", "SCR_REDEEM_CONFIRM_HEADING", rect((0, 0), (1, 0), (0, 0), (0, 100), (0.5, 0)), 64)]},
              label("Text", "SCR_REDEEM_CONFIRM_DEFAULT", rect((0, 0), (1, 1), (0, 0), (0, -300), (0.5, 0)), 50)]},
           action("OKBtn", "UI_BTN_CONTINUE", rect((0.5, 0), (0.5, 0), (0, 70), (520, 140), (0.5, 0)), ok_method, styled=True)]},
    ]


def redeem(key, folder, template):
    panel = [
        form_input("RedeemInput", rect((0.5, 1), (0.5, 1), (0, -70), (820, 130), (0.5, 1)), "UI_LABEL_VOUCHER_CODE", limit=64),
        action("RedeemButton", "UI_BTN_REDEEM", rect((0.5, 1), (0.5, 1), (0, -250), (620, 140), (0.5, 1)), "OnClickRedeemVoucherCode", styled=True),
        label("OptionText", "UI_LABEL_OR", rect((0, 1), (1, 1), (0, -410), (0, 70), (0.5, 1)), 46, C("fontColorSecondary")),
        action("SkipButton", "UI_BTN_SKIP", rect((0.5, 0), (0.5, 0), (0, 40), (420, 120), (0.5, 0)), "Continue", C("fontColorSecondary"), outline=True, text_colour=C("fontColorSecondary")),
    ]
    children = [
        {"name": "Ticket", "rect": centre(440, 220, 0, 700), "components": [image("#FFFFFF", False, LOGIN + "voucher_ticket", aspect=True)]},
        label("HeadingText", "UI_REDEEM_QUESTION", centre(940, 220, 0, 460), 68, extra=[{"type": "CanvasGroup"}, tween(fade=True, move=True, closedOffset=[0, 60], duration=0.4)]),
        card("InputPanel", centre(960, 820, 0, -190), panel, [{"type": "CanvasGroup"}, tween(fade=True, scale=True, duration=0.4)]),
        action("ScanVoucherButton", "UI_BTN_SCAN_QR", centre(620, 140, 0, -340), "OnClickScanVoucher"),
    ] + confirm_panel("Continue")
    return screen_root(template, "Vantro.Controller.RedeemScreen", children)


def camera_view(rect_):
    """The camera picture under its scan frame; a tap picks another picture."""
    return [
        {"name": "DeviceCamera", "rect": rect_,
         "components": [image(C("fontColorPrimary"), True, COMMON + "panel", sliced=True), {"type": "Platform.Media.CameraController"}] + button("OnClickCamera", ""),
         "children": [
           label("Hint", "SCR_QR_PICK_PICTURE", rect((0, 0), (1, 1), (0, 0), (-160, -160)), 50, "#FFFFFF"),
           {"name": "Picture", "rect": rect((0, 0), (1, 1), (0, 0), (-24, -24)), "components": [{"type": "RawImage", "color": "#FFFFFF", "raycastTarget": False, "enabled": False}]}]},
        {"name": "ScanFrameImage", "rect": {**rect_, "sizeDelta": [rect_["sizeDelta"][0] + 90, rect_["sizeDelta"][1] + 90]},
         "components": [image(C("colorSecondary"), False, LOGIN + "scan_frame", aspect=True)]},
    ]


def qr_redeemer(key, folder, template):
    children = [
        label("HeadingText", "SCR_QR_REDEEM_HEADING", centre(940, 200, 0, 700), 62),
    ] + camera_view(centre(760, 760, 0, 80)) + [
        action("BackButton", "UI_BTN_BACK", centre(520, 140, 0, -560), "Exit", styled=True),
    ] + confirm_panel("EndScan")
    return screen_root(template, "Vantro.Controller.Profile.QRRedeemerScreen", children)


def qr_scanner(key, folder, template):
    children = [label("HeadingText", "SCR_QR_FRIEND_HEADING", centre(940, 150, 0, CHROME_TOP - 110), 54)] + camera_view(centre(700, 700, 0, -90))
    return screen_root(template, "Vantro.Controller.Profile.QRScannerScreen", children)


def qr_code(key, folder, template):
    children = [
        label("DescText", "SCR_PROFILE_QRCODE_DESC", centre(940, 170, 0, CHROME_TOP - 120), 50),
        {"name": "ImagePanel", "rect": centre(720, 720, 0, -30),
         "components": [image("#FFFFFF", False, COMMON + "panel", sliced=True), {"type": "CanvasGroup"}, tween(fade=True, scale=True, duration=0.4)],
         "children": [{"name": "QRCodeImage", "rect": rect((0, 0), (1, 1), (0, 0), (-70, -70)), "components": [{"type": "RawImage", "color": "#FFFFFF", "raycastTarget": False}]}]},
        {"name": "ViewportPanel", "rect": centre(1000, 170, 0, -520),
         "children": [{"name": "ContentPanel", "rect": STRETCH,
                       "components": [{"type": "VerticalLayoutGroup", "childAlignment": "MiddleCenter", "childControlWidth": True, "childControlHeight": False, "childForceExpandWidth": True, "childForceExpandHeight": False}]}]},
    ]
    return screen_root(template, "Vantro.Controller.Profile.QRCodeScreen", children, buttonPrefab="Prefabs/Menu/Common/MenuButton")


def language(key, folder, template):
    children = [
        label("HeadingText", "SCR_LANGUAGE_HEADING", centre(940, 160, 0, 700), 64),
        card("LanguagesPanel", centre(920, 1000, 0, 40), [
            {"name": "LanButtonsPanel", "rect": rect((0, 0), (1, 1), (0, 0), (-80, -80)),
             "components": [{"type": "VerticalLayoutGroup", "spacing": 24, "childAlignment": "MiddleCenter", "childControlWidth": True, "childControlHeight": True, "childForceExpandWidth": True, "childForceExpandHeight": False}]}]),
        action("ContinueButton", "UI_BTN_CONTINUE", centre(560, 140, 0, -640), "OnClickContinue"),
    ]
    return screen_root(template, "Vantro.Controller.LanguageScreen", children)


def set_user_name(key, folder, template):
    children = [
        {"name": "Character", "rect": centre(360, 360, 0, 600), "components": [image("#FFFFFF", False, LOGIN + "Login#login_character", aspect=True)]},
        label("HeadingText", "SCR_SETUSERNAME_HEADING", centre(940, 140, 0, 330), 62),
        card("InputCard", centre(1030, 400, 0, 20), [
            {"name": "InputPanel", "rect": rect((0, 0), (1, 1), (0, 0), (-60, -60)),
             "components": [{"type": "VerticalLayoutGroup", "spacing": 40, "childAlignment": "MiddleCenter", "childControlWidth": False, "childControlHeight": False, "childForceExpandWidth": False, "childForceExpandHeight": False}]}]),
        action("NextBtn", "UI_BTN_NEXT", centre(560, 140, 0, -340), "OnClickNextBtn"),
    ]
    return screen_root(template, "Vantro.Controller.Login.SetUserNameScreen", children,
                       formButtonPrefab=FORM_INPUT, inputPanel={"ref": "InputCard/InputPanel"}, nextBtn={"ref": "NextBtn"})


def grade_select(key, folder, template):
    def grade(name, number, x, method):
        return {"name": name, "rect": centre(430, 560, x, -60),
                "components": [image("#FFFFFF", True, COMMON + "panel", sliced=True)] + button(method, ""),
                "children": [
                  {"name": "Image", "rect": rect((0.5, 1), (0.5, 1), (0, -40), (330, 330), (0.5, 1)), "components": [image("#FFFFFF", False, "Images/Menu/Main/Grades/grade%d" % number, aspect=True)]},
                  label("Text", "year %d" % number, rect((0, 0), (1, 0), (0, 50), (0, 110), (0.5, 0)), 60)]}
    children = [
        label("HeadingText", "SCR_GRADESELECT_HEADING", centre(940, 200, 0, 560), 66),
        grade("YearOneButton", 1, -240, "SelectYearOne"),
        grade("YearTwoButton", 2, 240, "SelectYearTwo"),
    ]
    return screen_root(template, "Vantro.Controller.GradeSelectScreen", children)


def speech(key, y):
    return {"name": "IconHolder", "rect": centre(1000, 330, 0, y),
            "children": [
              {"name": "Character", "rect": rect((0, 0.5), (0, 0.5), (20, 0), (280, 280), (0, 0.5)), "components": [image("#FFFFFF", False, LOGIN + "Login#login_character", aspect=True)]},
              {"name": "SpeechBubble", "rect": rect((0, 0), (1, 1), (160, 0), (-330, -30)), "components": [image("#FFFFFF", False, COMMON + "panel", sliced=True)],
               "children": [label("Text", key, rect((0, 0), (1, 1), (0, 0), (-60, -40)), 42)]}]}


def field(name, label_name, label_key, field_name, y, placeholder, password=False):
    return {"name": name, "rect": centre(900, 240, 0, y),
            "children": [
              label(label_name, label_key, rect((0, 1), (1, 1), (0, 0), (0, 80), (0.5, 1)), 46, align="MiddleLeft"),
              form_input(field_name, rect((0.5, 0), (0.5, 0), (0, 0), (900, 130), (0.5, 0)), placeholder, password)]}


def forgot_password(key, folder, template):
    children = [
        speech("SCR_FORGOT_SPEECH_BUBBLE", 610),  # below the title bar (this screen has no header)
        card("FormCard", centre(980, 1120, 0, -160), []),
        field("UserNameTextField", "UserNameText", "UI_LABEL_USERNAME", "UserNameField", 220, "UI_LABEL_USERNAME"),
        action("UserNameButton", "UI_BTN_SUBMIT", centre(460, 130, 0, 20), "OnSubmitUsername", styled=True),
        label("OptionText", "UI_LABEL_OR", centre(600, 80, 0, -130), 46, C("fontColorSecondary")),
        field("EmailTextField", "EmailText", "UI_LABEL_EMAIL", "EmailField", -300, "UI_LABEL_EMAIL"),
        action("EmailButton", "UI_BTN_SUBMIT", centre(460, 130, 0, -500), "OnSubmitEmail", styled=True),
    ]
    return screen_root(template, "Vantro.Controller.ForgotPasswordScreen", children)


def change_form(template, comp, bubble, card_rect, fields, button_y):
    """A change screen of a signed-in player (title bar and footer): speech bubble, card, fields, save button."""
    children = [speech(bubble, 430), card("FormCard", card_rect, [])] + fields + [
        action("SigninBtn", "UI_BTN_SAVE", centre(460, 130, 0, button_y), "OnSubmit", styled=True)]
    return screen_root(template, comp, children)


def change_email(key, folder, template):
    return change_form(template, "Vantro.Controller.ChangeEmailScreen", "SCR_CHANGE_EMAIL_SPEECH_BUBBLE", centre(980, 560, 0, -90),
                       [field("UserNameTextField", "UserNameText", "UI_LABEL_NEW_EMAIL", "UserNameField", 20, "UI_LABEL_EMAIL")], -230)


def change_password(key, folder, template):
    inputs = {"name": "InputPanel", "rect": STRETCH, "children": [
        field("OldTextField", "OldText", "UI_LABEL_OLD_PASSWORD", "OldField", 50, "UI_LABEL_OLD_PASSWORD", password=True),
        field("NewTextField", "NewText", "UI_LABEL_NEW_PASSWORD", "NewField", -230, "UI_LABEL_NEW_PASSWORD", password=True)]}
    return change_form(template, "Vantro.Controller.ChangePasswordScreen", "SCR_CHANGE_PASSWORD_SPEECH_BUBBLE", centre(980, 800, 0, -190),
                       [inputs], -470)


BUILDERS = {
    "redeemVoucher": redeem,
    "qrRedeemer": qr_redeemer,
    "socialQRCode": qr_scanner,
    "profileQRCode": qr_code,
    "languageSelection": language,
    "setUserName": set_user_name,
    "gradeselect": grade_select,
    "forgotpassword": forgot_password,
    "changeEmail": change_email,
    "changePassword": change_password,
}
