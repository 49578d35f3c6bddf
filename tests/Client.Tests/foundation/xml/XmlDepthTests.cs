/*
 * Guards the tree builder behind XmlTableReader.ParseXml in two ways: nesting beyond MaxDepth is
 * refused with a logged error and null, and accepted text must give the same tree as the
 * platform's loader. A change to the builder has to keep both.
 */
using System.Xml;
using System.Xml.Linq;
using Client.Foundation;

namespace Client.Tests.Foundation;

[Collection("Engine")]
public class XmlDepthTests
{
    /// <summary>
    /// Nest(2) gives "&lt;a&gt;&lt;a&gt;x&lt;/a&gt;&lt;/a&gt;", so the argument is exactly the
    /// number of open elements at the deepest point.
    /// </summary>
    private static string Nest(int depth) =>
        string.Concat(Enumerable.Repeat("<a>", depth)) + "x" + string.Concat(Enumerable.Repeat("</a>", depth));

    [Fact]
    public void NestingIsCappedAtTheJsonLimit()
    {
        using var log = new LogCapture();
        Assert.NotNull(XmlTableReader.ParseXml(Nest(XmlTableReader.MaxDepth)));
        Assert.Null(XmlTableReader.ParseXml(Nest(XmlTableReader.MaxDepth + 1)));
        // The probe's text: 100,000 levels, which took the old tree builder 19 s.
        Assert.Null(XmlTableReader.ParseXml(Nest(100_000)));
        // The depth of 512 itself passes; only the two deeper texts log an error.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("deeper than 512", StringComparison.Ordinal)));
    }

    /// <summary>The platform's own tree loader, as the reader used it before: the answer the tree must match.</summary>
    private static XElement? PlatformTree(string text)
    {
        // These settings define the expected tree: comments and processing instructions leave no
        // nodes, and a document type declaration throws.
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        return XDocument.Load(reader).Root;
    }

    [Theory]
    [InlineData("<t><r><k> 1 </k><hp_i>5</hp_i><desc/></r></t>")]
    [InlineData("<t>\n  <r id=\"3\" name='n'>\n    <k>a</k>\n  </r>\n</t>")]
    [InlineData("<t xmlns=\"urn:x\" xmlns:p=\"urn:p\"><p:r p:at=\"1\"><k>1</k></p:r></t>")]
    [InlineData("<t><k>a<![CDATA[<b>]]>c &amp; &#x41;</k><!-- note --><?pi x?><e></e></t>")]
    [InlineData("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<t text=\"[color='red']A[color][n]B\"> <x> </x> </t>")]
    [InlineData("<t><k> <![CDATA[ ]]> </k></t>")]
    public void TheTreeIsTheOneThePlatformLoaderGives(string text)
    {
        var expected = PlatformTree(text)!;
        var actual = XmlTableReader.ParseXml(text)!;
        Assert.Equal(expected.ToString(SaveOptions.DisableFormatting), actual.ToString(SaveOptions.DisableFormatting));
        Assert.True(XNode.DeepEquals(expected, actual));
        // Text split over several nodes prints the same as one node, so the node count is compared
        // as well.
        Assert.Equal(expected.DescendantNodes().Count(), actual.DescendantNodes().Count());
    }
}
