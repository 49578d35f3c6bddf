/*
 * Runs Lua chunks against the UI control bindings and compares what they hand back with fixed
 * text. The constructor starts a UiScope, builds a screen of named controls, registers the
 * bindings in a new LuaState and defines the Lua helpers that the chunks call. Chunks pairs each
 * script with its answer and ChunksGetTheirAnswers runs the pairs; the remaining tests alternate
 * Lua with C#, since they need a frame to pass or a pointer event raised from outside the script.
 * xunit builds a fresh instance for each row and test, so Lua globals last only for one of them.
 */
using Bindings;
using Client.Tests.UI;
using Engine;
using Engine.UI;
using LuaBinding;
using OrvUI;

namespace Client.Tests.Bindings;

/// <summary>
/// The control, pointer-listener, raycast-holder, scroll, layout, canvas and collider bindings called from Lua chunks
/// over a small screen: each row of the table is a chunk and the text it answers.
/// </summary>
[Collection("Engine")]
public sealed class LuaUIControlBindingsTests : IDisposable
{
    private readonly UiScope _scope = new("[]");
    private readonly LuaState _lua = new();

    /// <summary>
    /// Screen and bindings are both ready before a chunk runs. Chunks look the controls up by name
    /// through find, so renaming one in BuildScreen breaks the rows that use it.
    /// </summary>
    public LuaUIControlBindingsTests()
    {
        _scope.Start();
        UIPluginFactory.SetCreator(UIPluginCreator.Instance);
        BuildScreen();
        LuaBindLists.Start(_lua, null);
        // bare makes an object with only a RectTransform, for cases where a facade has no control
        // to bind. try turns a failure into its plain message; its local m also drops the match
        // count that gsub returns second. show keeps the count from table.pack, so nil values
        // still print, even at the end: show(0.25, nil, 1.0) gives '0.25 nil 1', the 1.0 shortened
        // by %g. An empty string leaves two spaces in a row, as in the input-field answer.
        _lua.DoString("""
            function find(name) return Engine.SceneObject.Find(name) end
            function bare(name)
              local go = Engine.SceneObject(name)
              go:AddComponent(Engine.RectTransform)
              return go
            end
            function try(f)
              local ok, e = pcall(f)
              if ok then return 'ok' end
              -- the message alone: no chunk position, no host exception type, no host frame
              local m = tostring(e):gsub('^.-:%d+: ', ''):gsub('^[%w%.]+Exception: ', ''):gsub(' %(at [^)]*%)$', '')
              return m
            end
            function show(...)
              local t = table.pack(...)
              for i = 1, t.n do
                local v = t[i]
                if math.type(v) == 'float' then v = string.format('%g', v) end
                t[i] = tostring(v)
              end
              return table.concat(t, ' ', 1, t.n)
            end
            function event() return Engine.UI.PointerEventData(nil) end
            """);
    }

    public void Dispose()
    {
        // The Lua state is closed while the scope is still up, the reverse of the order they were
        // put to use.
        _lua.Dispose();
        _scope.Dispose();
    }

    // The controls the chunks find by name; the engine types that scripts cannot add themselves are put here.
    private static void BuildScreen()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject Child(string name)
        {
            var go = new SceneObject(name, canvas.transform);
            go.AddComponent<RectTransform>();
            return go;
        }
        // Returns the Text rather than its object, so that it can be assigned to a control's field
        // or coloured in the same statement.
        Text Label(SceneObject parent, string name)
        {
            var go = new SceneObject(name, parent.transform);
            go.AddComponent<RectTransform>();
            return go.AddComponent<Text>();
        }

        SceneObject button = Child("button");
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        // Puts the listener on the object beforehand: the button row fetches it with GetComponent
        // and checks that tryBtnEnable turns it off and on together with the button.
        EventListener.Get(button);

        SceneObject toggle = Child("toggle");
        toggle.AddComponent<Image>();
        // No check-mark graphic is assigned, and the toggle row relies on that for the failure of
        // getGraphicGo.
        var t = toggle.AddComponent<Toggle>();
        Label(toggle, "label").color = Color.green;

        SceneObject slider = Child("slider");
        slider.AddComponent<Slider>();
        // Child parents to the canvas, so fill is moved under the slider, where the slider row
        // reaches it through activeNode and findNode.
        Child("fill").transform.SetParent(slider.transform);
        slider.transform.Find("fill")!.sceneObject.AddComponent<Image>();

        SceneObject field = Child("field");
        field.AddComponent<InputField>().textComponent = Label(field, "text");

        SceneObject dropdown = Child("dropdown");
        // The caption shows the chosen option: after changeDropValue(2) the dropdown row reads
        // 'three' from it.
        dropdown.AddComponent<Dropdown>().captionText = Label(dropdown, "caption");

        SceneObject grid = Child("grid");
        grid.AddComponent<GridLayoutGroup>().cellSize = new Vector2(200, 80);
        grid.AddComponent<OrvGridLayoutGroup>();
        // Rows read these starting values back unchanged: minWidth 30, the collider's size 4 by 5
        // and the bar's size 0.25.
        Child("element").AddComponent<LayoutElement>().minWidth = 30;
        var box = Child("collider").AddComponent<BoxCollider2D>();
        box.size = new Vector2(4, 5);
        Child("bar").AddComponent<Scrollbar>().size = 0.25f;
        // Off at the start, so that isOn = true in the toggle row is a change from false that the
        // handlers can report.
        t.isOn = false;
    }

    /// <summary>
    /// Static because xunit reads the rows before it has an instance, so a row holds only text and
    /// reaches the screen by name. The input-field row traces as follows: 'axbcd' under a limit of
    /// 3 calls the validator with an empty text and 0 for a, 'A' and 1 for x, 'A' and 1 again for b
    /// because x was dropped, and 'AB' and 2 for c. The text is then full and d is not asked about.
    /// Code minus 32 turns a (97) into A (65), hence 'ABC' and '0,A1,A1,AB2'.
    /// </summary>
    public static TheoryData<string, string> Chunks => new()
    {
        // Scripts get every facade from its static function; only the raycast holders can be made.
        {
            """
            local r = {}
            for _, n in ipairs({ 'OrvUI.OrvButton', 'OrvUI.OrvToggle', 'OrvUI.SliderOverride', 'OrvUI.OrvInputText',
                'Dropdownscript', 'OrvUI.EventListener', 'OrvUI.LongPressEventListener', 'OrvUI.DragEventListener',
                'OrvUI.ScrollRectOrv', 'OrvUI.ScrollbarOrv', 'OrvUI.OrvGridLayoutGroup', 'OrvUI.OrvLayoutElement',
                'OrvUI.UICanvas', 'OrvUI.UICanvasScaler', 'OrvUI.OrvBoxCollider2D' }) do
              local f = load('return ' .. n .. '()')
              r[#r + 1] = try(f)
            end
            local h = OrvUI.Raycast.OrvCanDragAndClick()
            h:Release()
            return show(#r, r[1], r[#r], OrvUI.Raycast.OrvIgnoreRaycast()._raycast)
            """,
            "15 Can't new this object Can't new this object nil"
        },
        {
            """
            local b = OrvUI.OrvButton.Create(find('button'))
            local image = find('button'):GetComponent(Engine.UI.Image)
            local button = find('button'):GetComponent(Engine.UI.Button)
            local listener = find('button'):GetComponent(OrvUI.EventListener)
            b:tryBtnEnable(false)
            local off = show(image.color.r, image.color.a, button.enabled, listener.enabled)
            b:tryBtnEnable(true)
            b:drawType(2)
            return show(off, image.color.r, button.enabled, listener.enabled, image.type)
            """,
            "0 1 false false 1 true true 2"
        },
        {
            """
            local t = OrvUI.OrvToggle.Create(find('toggle'))
            local got = {}
            t:addValueChanged(function(on) got[#got + 1] = 'a' .. tostring(on) end)
            t:addValueChanged(function(on) got[#got + 1] = 'b' .. tostring(on) end)
            t.isOn = true
            t:Dispose()
            find('toggle'):GetComponent(Engine.UI.Toggle).isOn = false
            local gone = OrvUI.OrvToggle.Create(bare('plain'))
            return show(table.concat(got, ','), t.isOn, t.color.g, t:getTextComponent().name, gone.color.g, gone:getTextComponent(),
              try(function() OrvUI.OrvToggle.Create(find('toggle')):getGraphicGo() end))
            """,
            "atrue,btrue false 1 label 1 nil the toggle 'toggle' has no check-mark graphic"
        },
        {
            """
            local s = OrvUI.SliderOverride.Create(find('slider'))
            local ends = {}
            s:addChangeEnd(function() ends[#ends + 1] = 'first' end)
            s:addChangeEnd(function() ends[#ends + 1] = 'second' end)
            s:OnEndDrag(nil)
            s:setMax(10)
            s.Value = 7
            local values = {}
            s:addValueChanged(function(v) values[#values + 1] = v end)
            s.Value = 8
            s:activeNode('fill', false)
            local fill = s:findNode('fill')
            s:addChangeEnd(nil)
            s:OnEndDrag(nil)
            return show(table.concat(ends, ','), s:getMax(), s.Value, #values, values[1], fill.name, fill.sceneObject.activeSelf, s:findNode('none'))
            """,
            "second 10 8 1 8 fill false nil"
        },
        {
            // The validator gets the text so far, the index and the character code, and answers a code; 0 drops it.
            """
            local i = OrvUI.OrvInputText.Create(find('field'))
            local seen = {}
            i:setValidateInput(function(text, index, code)
              seen[#seen + 1] = text .. index
              if code == string.byte('x') then return 0 end
              return code - 32
            end)
            i.characterLimit = 3
            i:setText('axbcd')
            local limited = i:getText()
            i:setValidateInput(nil)
            i.characterLimit = 0
            i:setText('free x')
            i:setContentType(2)
            local none = OrvUI.OrvInputText.Create(bare('nofield'))
            return show(limited, table.concat(seen, ','), i:getText(), i:getContentType(), i.readOnly, i.isFocused,
              i:getTextComponent() == find('field'):GetComponent(Engine.UI.InputField), none:getText(), none.characterLimit)
            """,
            "ABC 0,A1,A1,AB2 free x 2 false false true  0"
        },
        {
            """
            local d = Dropdownscript.Create(find('dropdown'))
            local got = {}
            d:initlization({ 'one', 'two', 'three' }, function(i) got[#got + 1] = 'a' .. i end)
            d:initlization({ 'one', 'two', 'three' }, function(i) got[#got + 1] = 'b' .. i end)
            d:changeDropValue(2)
            local caption = find('caption'):GetComponent(Engine.UI.Text).text
            d.handle = { '+=', function(i) got[#got + 1] = 'c' .. i end }
            d:changeDropValue(1)
            d.handle = nil
            d:changeDropValue(0)
            d.contentText = { 'p', 'q' }
            local kept = d.contentText
            return show(table.concat(got, ','), caption, d:getValue(), kept.Length, kept:getItem(1),
              try(function() d:changeContent({}) end), try(function() Dropdownscript.Create(bare('nodrop')):getValue() end))
            """,
            "b2,b1,c1 three 0 2 q the dropdown needs at least one option text (Parameter 'texts') no dropdown is bound on 'nodrop'"
        },
        {
            // Get's two numbers are not optional; a missing string is nil; callbacks fire with the listener or event.
            """
            local go = bare('target')
            local missing = try(function() OrvUI.EventListener.Get(go) end)
            local l = OrvUI.EventListener.Get(go, 7, 1.5)
            local same = rawequal(l, OrvUI.EventListener.Get(go, 8, 2.5, 'tag'))
            l.onClick = function(self) clicked = self.intValue .. ' ' .. self.stringValue end
            local lp = OrvUI.LongPressEventListener.Get(go, 1, 2, nil)
            lp.durationThreshold = 0.5
            lp.onLongPress = function(e) end
            local drag = OrvUI.DragEventListener.Get(go, 3, 4, 's')
            drag.onDrag = function(e) dragged = e.button end
            return show(missing, same, l.intValue, l.floatValue, l.stringValue, lp.stringValue, lp.durationThreshold, drag.stringValue,
              try(function() OrvUI.DragEventListener.Get(nil, 1, 2) end))
            """,
            "arg 2 expect number, got no value true 8 2.5 tag nil 0.5 s Value cannot be null. (Parameter 'go')"
        },
        {
            // Get hands out the component itself; a holder's Release removes it only when Get added it.
            """
            local go = bare('overlay')
            local a = OrvUI.Raycast.OrvIgnoreRaycast.Get(go)
            local b = OrvUI.Raycast.OrvIgnoreRaycast.Get(go)
            local holder = OrvUI.Raycast.OrvIgnoreRaycast()
            holder._raycast = a._raycast
            holder:Release()
            local wrong = try(function() holder._raycast = go end)
            local dc = OrvUI.Raycast.OrvCanDragAndClick.Get(go)
            local group = go:GetComponent(Engine.UI.CanvasGroup) ~= nil
            dc:Release()
            return show(rawequal(a._raycast, b._raycast), a._raycast.sceneObject == go, rawequal(holder._raycast, a._raycast), wrong, group,
              OrvUI.Raycast.OrvIgnoreRaycast.Get(nil))
            """,
            "true true true arg 2 is not type of IIgnoreRaycast true nil"
        },
        {
            """
            local s = OrvUI.ScrollRectOrv.Create(bare('noscroll'))
            s.vertical = true
            s.movementType = 0
            local p = s.normalizedPosition
            local b = OrvUI.ScrollbarOrv.Create(find('bar'))
            local values = {}
            b:addValueChanged(function(v) values[#values + 1] = v end)
            b:addValueChanged(function(v) values[#values + 1] = v end)
            b.Value = 0.5
            b.NumberOfSteps = 3
            local size = b.Size
            b:Dispose()
            local none = OrvUI.ScrollbarOrv.Create(bare('nobar'))
            return show(p.x, p.y, s.movementType, s.vertical, s.content, s.elasticity, s.verticalNormalizedPosition,
              #values, size, b.Value, none.NumberOfSteps, none.Size)
            """,
            "1 1 2 false nil 0 0 2 0.25 0 0 0"
        },
        {
            // A drag callback replaced by a later one; nil stops it; the facade calls it only with a scroll rect bound.
            """
            local go = bare('scroll')
            go:AddComponent(Engine.UI.ScrollRect)
            local s = OrvUI.ScrollRectOrv.Create(go)
            local got = {}
            s:addOnDrag(function(e) got[#got + 1] = 'f' end)
            s:addOnDrag(function(e) got[#got + 1] = 'g' end)
            s:OnDrag(event())
            s:addOnDrag(nil)
            s:OnDrag(event())
            s:addBeginDrag({ '+=', function(e) got[#got + 1] = 'begin' end })
            s:OnBeginDrag(event())
            s:addEndDrag(function(e) got[#got + 1] = 'end' end)
            s:onEndDrag(event())
            s:OnEndDrag(event())
            s.movementType = '1'
            local elastic = s.movementType
            local bad = try(function() s.movementType = 'fast' end)
            s:Dispose()
            s:OnBeginDrag(event())
            return show(table.concat(got, ','), elastic, bad)
            """,
            "g,begin,end 1 bad argument #2 to 'movementType' (number expected, got string)"
        },
        {
            """
            local e = OrvUI.OrvLayoutElement.Create(find('element'))
            e.preferredHeight = 40
            e.ignoreLayout = true
            local none = OrvUI.OrvLayoutElement.Create(bare('noelement'))
            none.minWidth = 5
            local c = OrvUI.OrvBoxCollider2D.Create(find('collider'))
            c:setOffSet(1, 2)
            local size, offset = c:getSize(), c:getOffSet()
            c.enabled = false
            local nc = OrvUI.OrvBoxCollider2D.Create(bare('nocollider'))
            nc:setSize(2, 3)
            return show(e.minWidth, e.preferredHeight, e.ignoreLayout, none.minWidth, none.ignoreLayout, size.x, size.y,
              offset.x, offset.y, c.enabled, nc:getSize().x, try(function() return nc.enabled end))
            """,
            "30 40 true 0 false 4 5 1 2 false 0 no 2D box collider is bound on 'nocollider'"
        },
        {
            """
            local panel = bare('panel')
            local inner = Engine.SceneObject('inner')
            inner.transform:SetParent(panel.transform)
            inner:AddComponent(Engine.UI.Canvas).sortingOrder = 5
            local ui = OrvUI.UICanvas.Get(panel, 100)
            local scaler = OrvUI.UICanvasScaler.Get(panel)
            return show(OrvUI.UICanvas.GetSortingOrder(nil), OrvUI.UICanvas.Get(nil, 3), ui ~= nil,
              OrvUI.UICanvas.GetSortingOrder(panel), OrvUI.UICanvas.GetSortingOrder(inner), rawequal(scaler, OrvUI.UICanvasScaler.Get(panel)))
            """,
            "-1 nil true 100 101 true"
        },
    };

    /// <summary>
    /// The chunk returns the single string from show, so index 0 holds the complete answer. Rows
    /// differ in whether a second handler joins or replaces the first: the toggle row keeps both
    /// and answers atrue,btrue, while the slider's second addChangeEnd replaces the first, so only
    /// 'second' is logged. In the dropdown row the second initlization replaces handler a, '+='
    /// adds c beside b, and nil clears both, so values 2, 1 and 0 log b2, then b1 and c1, then
    /// nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chunks))]
    public void ChunksGetTheirAnswers(string chunk, string expected) => Assert.Equal(expected, _lua.DoString(chunk)[0]);

    /// <summary>
    /// The result is read from the GridLayoutGroup on the same object, which the chunks do not
    /// touch directly. setMin(0) takes the cell height from 80 to 0 and setMax(0) brings it back,
    /// while the width stays 200.
    /// </summary>
    [Fact]
    public void GridCollapseAndExpandShowAtTheNextTweenUpdate()
    {
        _lua.DoString("grid = find('grid'):GetComponent(OrvUI.OrvGridLayoutGroup) grid:setMin(0)");
        var cells = SceneObject.Find("grid")!.GetComponent<GridLayoutGroup>()!;
        // Lets the tween update run once, which is when the new cell size reaches the layout.
        _scope.Frames(1);
        Assert.Equal(new Vector2(200, 0), cells.cellSize);
        _lua.DoString("grid:setMax(0)");
        _scope.Frames(1);
        Assert.Equal(new Vector2(200, 80), cells.cellSize);
    }

    /// <summary>
    /// The handlers store what they get in Lua globals, and the last chunk reads them after the C#
    /// side has raised the events. The click handlers receive the listener, so intValue 4 and
    /// stringValue 'name' join to 4name; the down and drag handlers receive the event.
    /// </summary>
    [Fact]
    public void ListenerCallbacksReachLuaWithTheListenerAndTheEvent()
    {
        // The listeners share one object but carry different values, so a click on the plain one
        // must answer 4name and a click on the long-press one 9long.
        _lua.DoString("""
            go = bare('hit')
            l = OrvUI.EventListener.Get(go, 4, 0, 'name')
            l.onClick = function(self) clicked = self.intValue .. self.stringValue end
            l.onDown = function(e) down = e.button end
            d = OrvUI.DragEventListener.Get(go, 0, 0, nil)
            d.onDrag = function(e) dragged = e.clickCount end
            lp = OrvUI.LongPressEventListener.Get(go, 9, 0, 'long')
            lp.onClick = function(self) pressed = self.intValue .. self.stringValue end
            """);
        var go = SceneObject.Find("hit")!;
        // Lua reads Left as 0 and the click count as 2, so down and dragged cannot be mistaken for
        // each other.
        var e = new PointerEventData(null) { button = PointerEventData.InputButton.Left, clickCount = 2 };
        // The pointer methods are called directly, so no raycast or event system takes part.
        go.GetComponent<EventListener>()!.OnPointerClick(e);
        go.GetComponent<EventListener>()!.OnPointerDown(e);
        go.GetComponent<DragEventListener>()!.OnDrag(e);
        go.GetComponent<LongPressEventListener>()!.OnPointerClick(e);
        var r = _lua.DoString("return clicked, down, dragged, rawequal(l.eventData, nil), pressed");
        Assert.Equal("4name", r[0]);
        Assert.Equal(0L, Convert.ToInt64(r[1]));
        Assert.Equal(2L, Convert.ToInt64(r[2]));
        Assert.Equal(false, r[3]);
        Assert.Equal("9long", r[4]);
    }

    [Fact]
    public void AHolderReleasesAnIgnoreRaycastOnlyWhenGetAddedIt()
    {
        // Get runs twice and only the second holder is released. That still has to remove the
        // component, so the knowledge that Get added it must outlive the first holder.
        _lua.DoString("""
            local added, authored = bare('added'), find('button')
            OrvUI.Raycast.OrvIgnoreRaycast.Get(added)
            OrvUI.Raycast.OrvIgnoreRaycast.Get(added):Release()
            """);
        // Added from C# before Get is called, so Get finds it in place and Release must leave it.
        SceneObject.Find("button")!.AddComponent<IgnoreRaycast>();
        _lua.DoString("OrvUI.Raycast.OrvIgnoreRaycast.Get(find('button')):Release()");
        // One frame passes before the checks, so a removal that waits for the end of the frame is
        // done by then.
        _scope.Frames(1);
        Assert.Null(SceneObject.Find("added")!.GetComponent<IgnoreRaycast>());
        Assert.NotNull(SceneObject.Find("button")!.GetComponent<IgnoreRaycast>());
    }
}
