/*
 * Builds the account form, the display-name form and the leaderboard panel in code, then hands
 * their controls to the view objects that run them. Build makes one canvas and calls a builder for
 * each panel; each builder lays out its card, stores the controls in properties of the login view,
 * board or list, wires clicks and Enter to their methods, and leaves the panel hidden. The small
 * helpers at the end make the repeated pieces: captions, text fields, progress bars and board
 * rows. The views must exist before Build runs, because their methods are bound as handlers while
 * the controls are made.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.UI;
using Orvanta.Game.Online;
using Orvanta.Game.World.Widgets;
using static Orvanta.Game.Scenes.InterfaceWidgets;

namespace Orvanta.Game.Scenes;

/// <summary>
/// The online screens on a canvas of their own above the game's: the login and registration form,
/// the display-name form and the board panel with its list, tabs and pinned rows.
/// </summary>
public static class OnlineScreens
{
    public const string CanvasName = "OnlineCanvas";
    public const string LoginPanelName = "LoginPanel";
    public const string LeaderboardPanelName = "LeaderboardPanel";
    public const string UsernamePanelName = "SetUsernamePanel";
    /// <summary>
    /// Taken from the list controller so that the list's height, the pinned rows and the empty
    /// notice stay in step with the cells. The list starts at 252 and shows seven rows on a card
    /// 1000 high, so a row height above about 106 would run off the card.
    /// </summary>
    public const float RowHeight = LeaderboardDataController.CellSize;

    /// <summary>
    /// Background of text fields, the remember-me box and the unfilled part of progress bars.
    /// </summary>
    public static readonly Color Field = Color.FromHex(0x262056);
    /// <summary>
    /// Marks a highlighted list cell and fills the pinned rows, so both read as the same kind of
    /// row.
    /// </summary>
    public static readonly Color Highlight = Color.FromHex(0x1C6E66);
    public static readonly Color Rise = Color.FromHex(0x6BE39A);
    public static readonly Color Fall = Color.FromHex(0xFF8A7A);

    /// <summary>
    /// These serve as both anchor and pivot, which pins a point of the element to the same point of
    /// its parent. Y grows downward: s_topRight with offset (-30, 30) puts a button's top right
    /// corner 30 units in from the card's right edge and 30 below its top.
    /// </summary>
    private static readonly Vector2 s_top = new(0.5f, 0f);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_topLeft = Vector2.Zero;
    private static readonly Vector2 s_topRight = new(1f, 0f);
    private static readonly Vector2 s_left = new(0f, 0.5f);
    private static readonly Vector2 s_right = new(1f, 0.5f);

    /// <summary>The dialogs this builds, for the interface to treat as open dialogs.</summary>
    public static SceneObject[] Build(LoginWindowView login, LeaderboardManager board, LeaderboardDataController list)
    {
        var canvasObject = new SceneObject(CanvasName);
        // Must stay below NotificationInterface.SortOrder (200), so that toasts still come up over
        // these screens.
        canvasObject.AddComponent<Canvas>().SortOrder = 10;
        canvasObject.AddComponent<UIRect>().Stretch();
        var boards = BuildBoard(canvasObject, board, list);
        var name = BuildNameForm(canvasObject, login, board);
        var form = BuildLoginForm(canvasObject, login);
        return [boards, name, form];
    }

    /// <summary>
    /// Positions are measured from the card's top left corner. The inner layers stretch over the
    /// whole card, so the same coordinates hold inside them. Two columns of 490 start at 80 and
    /// 590, leaving 20 between them and 80 at either side of the 1160 wide card.
    /// </summary>
    private static SceneObject BuildLoginForm(SceneObject canvas, LoginWindowView login)
    {
        var panel = Layer(canvas, LoginPanelName);
        Shade(panel, "Shade");
        var card = Card(panel, "Card", s_centre, s_centre, Vector2.Zero, new Vector2(1160f, 1052f)).SceneObject;
        Label(card, "Title", "ACCOUNT", 70f, s_top, s_top, new Vector2(0f, 24f), new Vector2(700f, 90f), bold: true);
        Button(card, "CloseLoginButton", "CLOSE", 36f, s_topRight, s_topRight, new Vector2(-30f, 30f), new Vector2(200f, 76f), Slate, login.OnCloseClicked);

        FieldLabel(card, "EmailCaption", "E-MAIL", FieldTop(156f));
        login.Email = UserInput(card, "Email", "you@example.com", TextEntryKind.Email, 100, new Vector2(80f, 156f), 1000f);
        // Puts the keyboard in the e-mail field whenever the form appears, so typing can start
        // without a click.
        login.Email.SceneObject.AddComponent<GetFocusOnEnable>();
        FieldLabel(card, "PasswordCaption", "PASSWORD", FieldTop(312f));
        login.Password = UserInput(card, "Password", "6 characters or more", TextEntryKind.Password, 100, new Vector2(80f, 312f), 1000f);

        // E-mail and password sit on the card itself because logging in and registering share
        // them. What differs between the two lives in this layer and in RegisterPanel, so each set
        // can be shown or hidden as a whole.
        var actions = Layer(card, "LoginActions");
        login.LoginActions = actions;
        login.LoginButton = Button(actions, "LoginButton", "LOG IN", 48f, s_topLeft, s_topLeft, new Vector2(80f, 428f), new Vector2(490f, 100f), Teal, login.OnLoginClicked);
        login.PlayAsGuestButton = Button(actions, "PlayAsGuestButton", "PLAY AS GUEST", 40f, s_topLeft, s_topLeft, new Vector2(590f, 428f), new Vector2(490f, 100f), Slate, login.OnPlayAsGuestClicked);
        Button(actions, "NewAccountButton", "NEW HERE? CREATE AN ACCOUNT", 36f, s_topLeft, s_topLeft, new Vector2(80f, 548f), new Vector2(1000f, 84f), Slate, login.OnShowRegisterClicked);
        login.LoginWithFacebook = Button(actions, "LoginWithFacebook", "FACEBOOK", 34f, s_topLeft, s_topLeft, new Vector2(80f, 652f), new Vector2(490f, 76f), Slate, login.OnLoginWithFacebookClicked);
        login.LoginWithGoogle = Button(actions, "LoginWithGoogle", "GOOGLE", 34f, s_topLeft, s_topLeft, new Vector2(590f, 652f), new Vector2(490f, 76f), Slate, login.OnLoginWithGoogleClicked);
        Label(actions, "SocialReason", LoginWindowView.SocialUnavailableReason, 30f, s_topLeft, s_topLeft, new Vector2(80f, 732f), new Vector2(1000f, 44f), color: Muted);

        // Covers the same area as LoginActions: its fields start at 468, where the log-in buttons
        // span 428 to 528. The two must not show together, hence the hidden start below.
        var register = Layer(card, "RegisterPanel");
        login.RegisterPanel = register;
        FieldLabel(register, "UsernameCaption", "USER NAME", FieldTop(468f));
        login.Username = UserInput(register, "Username", "3 to 20 letters or digits", TextEntryKind.Standard, 20, new Vector2(80f, 468f), 490f);
        FieldLabel(register, "ConfirmCaption", "PASSWORD AGAIN", FieldTop(468f, 590f));
        login.ConfirmPassword = UserInput(register, "ConfirmPassword", "the same password", TextEntryKind.Password, 100, new Vector2(590f, 468f), 490f);
        login.RegisterButton = Button(register, "RegisterButton", "REGISTER", 48f, s_topLeft, s_topLeft, new Vector2(80f, 580f), new Vector2(490f, 100f), Teal, login.OnRegisterButtonClicked);
        login.CancelRegisterButton = Button(register, "CancelRegisterButton", "CANCEL", 44f, s_topLeft, s_topLeft, new Vector2(590f, 580f), new Vector2(490f, 100f), Slate, login.OnCancelRegisterButtonClicked);
        register.SetActive(false);

        // Its caption starts at 692 and its field ends at 828, which is clear of the registration
        // buttons (ending at 680) and the remember-me row (starting at 860), but overlaps the
        // lower part of LoginActions.
        var newUser = Layer(card, "NewUserPanel");
        login.NewUserPanel = newUser;
        FieldLabel(newUser, "NewUsernameCaption", "CHOOSE ANOTHER DISPLAY NAME", FieldTop(744f));
        login.NewUsername = UserInput(newUser, "NewUsername", "4 to 14 letters", TextEntryKind.Standard, 25, new Vector2(80f, 744f), 640f);
        login.RegisterUsernameButton = Button(newUser, "RegisterUsernameButton", "SAVE NAME", 40f, s_topLeft, s_topLeft, new Vector2(740f, 744f), new Vector2(340f, 84f), Teal, login.OnRegisterUsernameButtonClicked);
        newUser.SetActive(false);

        var remember = card.CreateChild("RememberMe");
        Place(remember, s_topLeft, s_topLeft, new Vector2(80f, 860f), new Vector2(64f, 64f));
        var toggle = remember.AddComponent<Toggle>();
        toggle.Color = Field;
        toggle.CornerRadius = 14f;
        // If the art library has no picture of this name, Picture draws an amber block with a
        // corner radius of 9, a quarter of its 36 units. Picture also turns off pointer handling,
        // so a press on the mark reaches the toggle under it.
        var mark = Picture(remember, "Checkmark", "RememberMeMark", Amber, s_centre, s_centre, Vector2.Zero, new Vector2(36f, 36f));
        toggle.Checkmark = mark;
        // Remember-me starts ticked. The mark is assigned first so that the toggle already has it
        // when its state is set.
        toggle.SetOnQuietly(true);
        login.RememberMe = toggle;
        Label(card, "RememberMeCaption", "REMEMBER ME ON THIS COMPUTER", 34f, s_topLeft, s_topLeft, new Vector2(184f, 860f), new Vector2(880f, 64f), color: Paper, alignment: TextAlignment.MiddleLeft);
        // The logged-in view gets the same toggle as the login view, so both work with one state
        // and cannot disagree.
        card.AddComponent<LoggedInWindowView>().RememberMe = toggle;

        // Spans 932 to 1032 on the 1052 high card, so anything added below the remember-me row
        // needs a taller card.
        login.ProgressBar = Bar(card, "ProgressBar", new Vector2(0f, 932f), 1000f, 36f);

        // Enter in a field runs the same method as the matching button. The submitted text is
        // dropped, since those methods take no argument. The shared fields go through SubmitLogin
        // because their action depends on which part of the form is up.
        login.Email.Submitted.AddListener(_ => SubmitLogin(login));
        login.Password.Submitted.AddListener(_ => SubmitLogin(login));
        login.Username.Submitted.AddListener(_ => login.OnRegisterButtonClicked());
        login.ConfirmPassword.Submitted.AddListener(_ => login.OnRegisterButtonClicked());
        login.NewUsername.Submitted.AddListener(_ => login.OnRegisterUsernameButtonClicked());
        login.Panel = panel;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Enter in the shared fields does what the form shows: log in, or register while the registration fields are up.</summary>
    private static void SubmitLogin(LoginWindowView login)
    {
        // A missing or inactive registration panel both fail this pattern and fall through to
        // logging in.
        if (login.RegisterPanel is { ActiveFlag: true })
        {
            login.OnRegisterButtonClicked();
        }
        else
        {
            login.OnLoginClicked();
        }
    }

    /// <summary>
    /// The form has two owners: the login view holds the input, message, progress and save button,
    /// while the board holds the panel itself and the skip action. Changing how it opens or closes
    /// therefore concerns the board, and changing how a name is saved concerns the login view.
    /// </summary>
    private static SceneObject BuildNameForm(SceneObject canvas, LoginWindowView login, LeaderboardManager board)
    {
        var panel = Layer(canvas, UsernamePanelName);
        Shade(panel, "Shade");
        var card = Card(panel, "Card", s_centre, s_centre, Vector2.Zero, new Vector2(1000f, 560f)).SceneObject;
        Label(card, "Title", "CHOOSE YOUR NAME", 64f, s_top, s_top, new Vector2(0f, 30f), new Vector2(900f, 84f), bold: true);
        login.displayNameMessage = Label(card, "DisplayNameMessage", "This is how the boards show you: 4 to 14 letters.", 34f,
            s_top, s_top, new Vector2(0f, 124f), new Vector2(900f, 90f), color: Muted);
        login.displayUserName = UserInput(card, "DisplayNameInput", "your name", TextEntryKind.Standard, 25, new Vector2(80f, 230f), 840f);
        login.displayUserName.SceneObject.AddComponent<GetFocusOnEnable>();
        login.displayUserName.Submitted.AddListener(_ => login.UpdateUsername());
        // A label size of 0 makes Bar leave out the status line, so this view's Label is not set
        // here. Text for the player goes in displayNameMessage instead.
        var progress = Bar(card, "DisplayNameProgress", new Vector2(0f, 332f), 840f, 0f);
        progress.SceneObject.SetActive(false);
        login.displayNameProgress = progress;
        login.displayNameSaveButton = Button(card, "DisplayNameSaveButton", "SAVE", 52f, s_topLeft, s_topLeft, new Vector2(80f, 400f), new Vector2(410f, 110f), Teal, login.UpdateUsername).SceneObject;
        Button(card, "SkipUsernameButton", "NOT NOW", 44f, s_topLeft, s_topLeft, new Vector2(510f, 400f), new Vector2(410f, 110f), Slate, () =>
        {
            board.SkipUsernameSave();
            // Opened from the settings there is nothing to skip: the control just closes the form.
            board.SetUsernamePanel?.SetActive(false);
        });
        // Assigned after the skip button is made, which works because its handler reads the
        // property when clicked, not when created.
        board.SetUsernamePanel = panel;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The card holds a title, four tabs, and two layers over the same area, one for loading and
    /// one for the list. The pinned rows are children of the card rather than of the list, so they
    /// keep their place while the list scrolls.
    /// </summary>
    private static SceneObject BuildBoard(SceneObject canvas, LeaderboardManager board, LeaderboardDataController list)
    {
        var panel = Layer(canvas, LeaderboardPanelName);
        // Separate from the card so that it can be off while the board is open. The panel layer
        // alone lets the pointer through, so without the shade the controls beside the card stay
        // usable.
        var shade = Shade(panel, "MenuShade").SceneObject;
        shade.SetActive(false);
        board.MenuShade = shade;
        var card = Card(panel, "Board", s_centre, s_centre, Vector2.Zero, new Vector2(860f, 1000f));
        board.BoardCard = card.Rect;
        // Offsets of the card from the screen's centre. On a 1920 wide canvas 480 puts the card's
        // middle at 1440, so its 860 units run from 1010 to 1870 and leave the left half free; the
        // menu place is dead centre.
        board.GameOverPlace = new Vector2(480f, 0f);
        board.MenuPlace = Vector2.Zero;
        var holder = card.SceneObject;
        Label(holder, "Title", "LEADERBOARD", 60f, s_top, s_top, new Vector2(-60f, 24f), new Vector2(560f, 80f), bold: true);
        Button(holder, "CloseLeaderboardButton", "CLOSE", 34f, s_topRight, s_topRight, new Vector2(-30f, 28f), new Vector2(180f, 72f), Slate, board.CloseLeaderboard);

        (board.GlobalLeaderboardButton, board.GlobalLeaderboardActiveButton) = Tab(holder, "GlobalLeaderboardButton", "ALL TIME", -312f, board.ShowGlobalLeaderboard);
        (board.WeeklyLeaderboardButton, board.WeeklyLeaderboardActiveButton) = Tab(holder, "WeeklyLeaderboardButton", "THIS WEEK", -104f, board.ShowWeeklyLeaderboard);
        (board.DailyLeaderboardButton, board.DailyLeaderboardActiveButton) = Tab(holder, "DailyLeaderboardButton", "TODAY", 104f, board.ShowDailyLeaderboard);
        (board.DailyChallengeLeaderboardButton, board.DailyChallengeLeaderboardActiveButton) = Tab(holder, "DailyChallengeButton", "DAILY CAVE", 312f, board.ShowDailyChallengeLeaderboard);

        var loading = Layer(holder, "LoadingView");
        // The status line is wider than the bar, so the longest one, the no-connection line, stays on the card.
        board.ProgressBar = Bar(loading, "ProgressBar", new Vector2(0f, 480f), 640f, 32f, labelWidth: 800f);
        board.LeaderboardPanelLoadingView = loading;

        var listView = Layer(holder, "ListView");
        Label(listView, "RankHeader", "#", 30f, s_topLeft, s_topLeft, new Vector2(30f, 206f), new Vector2(100f, 40f), color: Muted, alignment: TextAlignment.MiddleCenter);
        Label(listView, "PlayerHeader", "PLAYER", 30f, s_topLeft, s_topLeft, new Vector2(240f, 206f), new Vector2(300f, 40f), color: Muted, alignment: TextAlignment.MiddleLeft);
        Label(listView, "DistanceHeader", "DISTANCE", 30f, s_topLeft, s_topLeft, new Vector2(520f, 206f), new Vector2(200f, 40f), color: Muted, alignment: TextAlignment.MiddleRight);
        var scrollObject = listView.CreateChild("BoardList");
        // Exactly seven rows high, so whole rows fit and the pinned rows can cover the first and
        // last slots without cutting into a neighbour.
        Place(scrollObject, s_topLeft, s_topLeft, new Vector2(30f, 252f), new Vector2(800f, 7f * RowHeight));
        var scroll = scrollObject.AddComponent<ScrollList>();
        scroll.Color = Color.FromHex(0x0E0B22);
        // One wheel step is one row, which keeps rows lined up with the slots when scrolling from
        // the top.
        scroll.WheelStep = RowHeight;
        listView.AddComponent<ListScrollKeys>().List = scroll;
        list.scroller = scroll;
        list.cellViewTemplate = CellTemplate();
        // Sits in the third row slot, two row heights below the top of the list, and starts
        // hidden.
        var empty = Label(listView, "EmptyBoardNotice", "NO RUNS ON THIS BOARD YET", 34f, s_topLeft, s_topLeft,
            new Vector2(30f, 252f + (2f * RowHeight)), new Vector2(800f, RowHeight), color: Muted);
        empty.SceneObject.SetActive(false);
        list.emptyNotice = empty.SceneObject;
        board.LeaderboardPanelListView = listView;

        // The top row covers the list's first slot at 252; the bottom one starts six row heights
        // lower, over the seventh and last. Both share the list's left edge and width.
        board.MasterPayerTop = PinnedRow(holder, "MasterPayerTop", 252f, list);
        board.MasterPayerBottom = PinnedRow(holder, "MasterPayerBottom", 252f + (6f * RowHeight), list);
        board.LeaderboardPanel = panel;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A tab named <paramref name="name"/> and its active marker, named with "Active" before "Button".</summary>
    private static (SceneObject Plain, SceneObject Active) Tab(SceneObject card, string name, string caption, float x, Action show)
    {
        // The button and its marker have the same place and size, so swapping them changes the
        // tab's colour without moving it. Tabs are 200 wide and set 208 apart, which leaves a gap
        // of 8.
        var plain = Button(card, name, caption, 30f, s_top, s_top, new Vector2(x, 112f), new Vector2(200f, 76f), Slate, show).SceneObject;
        // Cuts the last six characters and adds the new ending: "DailyChallengeButton" becomes
        // "DailyChallengeActiveButton". The name must end in "Button", or the wrong letters are
        // lost; one shorter than six characters throws.
        var active = Card(card, name[..^"Button".Length] + "ActiveButton", s_top, s_top, new Vector2(x, 112f), new Vector2(200f, 76f), Teal);
        active.CornerRadius = ButtonRadius;
        active.TakesPointer = false;
        Caption(active.SceneObject, "Label", caption, 30f);
        active.SceneObject.SetActive(false);
        return (plain, active.SceneObject);
    }

    /// <summary>The row every list cell is copied from.</summary>
    private static SceneObject CellTemplate()
    {
        // No size is set on the row here. Its contents are anchored to the left or right edge and
        // centred vertically, so they follow the size each copy is given.
        var row = SceneObject.CreateTemplate("CellTemplate");
        row.AddComponent<UIRect>();
        var cell = row.AddComponent<LeaderboardCellView>();
        var item = row.AddComponent<ListViewItem>();
        var highlight = row.CreateChild("Highlight").AddComponent<Image>();
        highlight.Rect.Stretch();
        // Makes the highlight 8 units narrower and 10 shorter than the row, so marked rows do not
        // touch their neighbours.
        highlight.Rect.SizeAdjust = new Vector2(-8f, -10f);
        highlight.Color = Highlight;
        highlight.CornerRadius = 24f;
        highlight.TakesPointer = false;
        highlight.SceneObject.SetActive(false);
        // Both components point at one image, so whichever writes last decides whether the row
        // looks marked.
        cell.bgImage = highlight;
        item.bgImage = highlight;
        var rule = row.CreateChild("Rule").AddComponent<Image>();
        Place(rule.SceneObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(760f, 2f));
        rule.Color = Muted.WithAlpha(0.18f);
        rule.TakesPointer = false;
        FillRow(row, cell, item);
        return row;
    }

    /// <summary>
    /// Makes the player's own row as a button: pressing it calls the list's JumpToOwnRow. The
    /// button paints the background itself, so the item gets no bgImage, and there is no cell
    /// component because this row is not one of the list's copies.
    /// </summary>
    private static SceneObject PinnedRow(SceneObject card, string name, float y, LeaderboardDataController list)
    {
        var row = card.CreateChild(name);
        Place(row, s_topLeft, s_topLeft, new Vector2(30f, y), new Vector2(800f, RowHeight));
        var button = row.AddComponent<Button>();
        button.Color = Highlight;
        button.CornerRadius = 24f;
        button.SelectedColor = Color.White;
        button.Clicked.AddListener(list.JumpToOwnRow);
        var item = row.AddComponent<ListViewItem>();
        FillRow(row, null, item);
        row.SetActive(false);
        return row;
    }

    /// <summary>Rank, flag, name, distance and rank change of a row, written by the cell and the row widget.</summary>
    private static void FillRow(SceneObject row, LeaderboardCellView? cell, ListViewItem item)
    {
        // Columns are placed to match the headers on the card. The row starts at 30, so the
        // score's right edge, 110 in from the right of an 800 wide row, falls at 720, where the
        // 200 wide DISTANCE header at 520 also ends.
        var rank = Label(row, "RowRank", string.Empty, 40f, s_left, s_left, new Vector2(0f, 0f), new Vector2(110f, 80f), bold: true, alignment: TextAlignment.MiddleCenter);
        var flag = Picture(row, "Flag", Art.ArtNames.NeutralFlag, Slate, s_left, s_left, new Vector2(120f, 0f), new Vector2(84f, 56f));
        var name = Label(row, "RowName", string.Empty, 40f, s_left, s_left, new Vector2(220f, 0f), new Vector2(330f, 80f), alignment: TextAlignment.MiddleLeft);
        var score = Label(row, "RowScore", string.Empty, 42f, s_right, s_right, new Vector2(-110f, 0f), new Vector2(200f, 80f), bold: true, color: Amber, alignment: TextAlignment.MiddleRight);
        var rise = Label(row, "RankUp", string.Empty, 32f, s_right, s_right, new Vector2(-10f, 0f), new Vector2(90f, 60f), bold: true, color: Rise, alignment: TextAlignment.MiddleCenter);
        var fall = Label(row, "RankDown", string.Empty, 32f, s_right, s_right, new Vector2(-10f, 0f), new Vector2(90f, 60f), bold: true, color: Fall, alignment: TextAlignment.MiddleCenter);
        // Rise and fall occupy the same spot at the right edge, so at most one may be shown; both
        // start hidden for a row without a rank change.
        rise.SceneObject.SetActive(false);
        fall.SceneObject.SetActive(false);
        item.rank = rank;
        item.flagImage = flag;
        // One label stands behind both username properties, so a write through either changes the
        // same text.
        item.username = name;
        item.usernameText = name;
        item.score = score;
        item.positiveRankText = rise;
        item.negativeRankText = fall;
        // Pinned rows pass null here. For list cells, the cell and the item share the labels, so a
        // text set through one replaces what the other wrote.
        if (cell != null)
        {
            cell.rank = rank;
            cell.flagImage = flag;
            cell.username = name;
            cell.usernameText = name;
            cell.score = score;
        }
    }

    /// <summary>Where a field's caption goes: far enough above the field that the field's focus ring clears it.</summary>
    private static Vector2 FieldTop(float fieldTop, float x = 80f) => new(x, fieldTop - 52f);

    /// <summary>
    /// The caption is 40 high and FieldTop lifts it 52 above the field, leaving 12 between them:
    /// for a field at 156 it runs from 104 to 144.
    /// </summary>
    private static void FieldLabel(SceneObject parent, string name, string caption, Vector2 position) =>
        Label(parent, name, caption, 30f, s_topLeft, s_topLeft, position, new Vector2(900f, 40f), color: Muted, alignment: TextAlignment.MiddleLeft);

    /// <summary>
    /// Makes a field 84 high whose typed text and placeholder are two labels over the same inset
    /// area. Both must be given to the TextEntry, which otherwise has nothing to write to. The
    /// maximum length only caps typing; rules on minimum length or letters are not applied here.
    /// </summary>
    private static TextEntry UserInput(SceneObject parent, string name, string placeholder, TextEntryKind kind, int maxLength, Vector2 position, float width)
    {
        var holder = parent.CreateChild(name);
        Place(holder, s_topLeft, s_topLeft, position, new Vector2(width, 84f));
        var field = holder.AddComponent<TextEntry>();
        field.Color = Field;
        field.CornerRadius = 20f;
        field.SelectedColor = Color.White;
        field.ContentType = kind;
        field.MaxLength = maxLength;
        var text = Label(holder, "Text", string.Empty, 40f, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, alignment: TextAlignment.MiddleLeft);
        Inset(text.Rect);
        var hint = Label(holder, "Placeholder", placeholder, 36f, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, color: Muted.WithAlpha(0.75f), alignment: TextAlignment.MiddleLeft);
        Inset(hint.Rect);
        field.DisplayLabel = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>
    /// The centred pivot splits the 48 units evenly, 24 at each side, so a field 490 wide leaves
    /// 442 for text. These labels were placed with a top left pivot, from which the whole cut would
    /// come off the right.
    /// </summary>
    private static void Inset(UIRect rect)
    {
        rect.Stretch();
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeAdjust = new Vector2(-48f, 0f);
    }

    /// <summary>A status line over a thin bar, centred at <paramref name="position"/> from the top of its parent.</summary>
    private static ProgressBarView Bar(SceneObject parent, string name, Vector2 position, float width, float labelSize, float labelWidth = 0f)
    {
        var holder = parent.CreateChild(name);
        Place(holder, s_top, s_top, position, new Vector2(width, 100f));
        var sliderObject = holder.CreateChild("Bar");
        Place(sliderObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, 18f));
        var slider = sliderObject.AddComponent<Slider>();
        slider.Color = Field;
        slider.CornerRadius = 9f;
        // The bar only displays progress, so it takes neither input nor pointer. The white off
        // colour keeps it from being tinted like a disabled control.
        slider.Interactable = false;
        slider.OffColor = Color.White;
        slider.TakesPointer = false;
        var fill = sliderObject.CreateChild("Fill").AddComponent<Image>();
        fill.Rect.Stretch();
        fill.Color = Amber;
        fill.CornerRadius = 9f;
        fill.TakesPointer = false;
        slider.FillRect = fill.Rect;
        slider.SetValueQuietly(0f);
        var view = holder.AddComponent<ProgressBarView>();
        view.Slider = slider;
        if (labelSize > 0f)
        {
            // A label width of 0 means as wide as the bar. The line takes the top 70 of the
            // holder's 100 units and the bar the bottom 18, so 12 stay free between them.
            view.Label = Label(holder, "Status", string.Empty, labelSize, s_top, s_top, Vector2.Zero, new Vector2(labelWidth > 0f ? labelWidth : width, 70f));
        }
        return view;
    }
}
