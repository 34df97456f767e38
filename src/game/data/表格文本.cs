using System;
using System.Collections.Generic;
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Juyi.Platform;

namespace Juyi.Data;

/// <summary>
/// The XML table format: root "数据", rows as child elements, attributes by position.
/// Every failure is a <see cref="表格错误"/> naming the file, line and element.
/// </summary>
public static class 表格文本
{
    /// <summary>The file name a resource path stands for ("xml/势力" → "xml/势力.xml").</summary>
    public static string 文件名(string 路径) => 路径 + ".xml";

    /// <summary>The rows of the table at a resource path, its text taken from a source (the engine's resources, or a
    /// folder being checked) that gives null for a missing file.</summary>
    public static List<XElement> 读取(Func<string, string> 文本来源, string 路径)
    {
        string 文件 = 文件名(路径), 文本;
        try
        {
            文本 = 文本来源(路径);
        }
        catch (UnreadableFileException e)
        {
            throw new 表格错误(文件, "", e.Reason, e);
        }
        return 读取(文本, 文件);
    }

    /// <summary>Parses a table and returns the rows under "数据" in document order. The parse is bounded in size and
    /// depth and takes no DTD, so a hostile file fails at once instead of hanging the start.</summary>
    public static List<XElement> 读取(string 文本, string 文件)
    {
        if (文本 == null) throw new 表格错误(文件, "", "file is missing");
        XDocument doc;
        try
        {
            doc = BoundedXml.Parse(文本);
        }
        catch (XmlException e)
        {
            throw new 表格错误(文件, e.LineNumber > 0 ? $"line {e.LineNumber}" : "", "malformed XML: " + e.Message, e);
        }
        if (doc.Root.Name.LocalName != "数据")
            throw new 表格错误(文件, 位置(doc.Root), "the root element must be <数据>");
        return 子元素(doc.Root, 文件);
    }

    /// <summary>The children of an element; comments, text and instructions are faults because readers take
    /// attributes from every child.</summary>
    public static List<XElement> 子元素(XElement 元素, string 文件)
    {
        var list = new List<XElement>();
        foreach (var node in 元素.Nodes())
        {
            if (node is XElement e) list.Add(e);
            else throw new 表格错误(文件, 位置(node), $"only elements may stand inside <{元素.Name.LocalName}>, found {种类(node)}");
        }
        return list;
    }

    /// <summary>Attribute n (from 1) in document order.</summary>
    public static string 属性(XElement 元素, int n, string 文件)
    {
        int i = 0;
        foreach (var a in 元素.Attributes())
            if (++i == n) return a.Value;
        throw new 表格错误(文件, 位置(元素), $"needs at least {n} attributes, has {i}");
    }

    public static int 整数(XElement 元素, int n, string 文件) => 转整数(属性(元素, n, 文件), 元素, $"attribute {n}", 文件);

    public static float 小数(XElement 元素, int n, string 文件) => 转小数(属性(元素, n, 文件), 元素, $"attribute {n}", 文件);

    public static int 转整数(string 文本, XObject 处, string 名, string 文件)
    {
        if (文本 != null && int.TryParse(文本, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        throw new 表格错误(文件, 位置(处), $"{名} \"{文本}\" is not an integer");
    }

    public static float 转小数(string 文本, XObject 处, string 名, string 文件)
    {
        if (文本 != null && float.TryParse(文本, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v))
            return v;
        throw new 表格错误(文件, 位置(处), $"{名} \"{文本}\" is not a decimal number");
    }

    /// <summary>"line 12 &lt;兵&gt;" for an element, "line 12" for other nodes.</summary>
    public static string 位置(XObject 处)
    {
        if (处 == null) return "";
        var line = ((IXmlLineInfo)处).HasLineInfo() ? $"line {((IXmlLineInfo)处).LineNumber}" : "";
        var name = 处 switch
        {
            XElement e => $"<{e.Name.LocalName}>",
            XAttribute a => $"<{a.Parent?.Name.LocalName}> {a.Name.LocalName}",
            _ => ""
        };
        return line.Length > 0 && name.Length > 0 ? line + " " + name : line + name;
    }

    private static string 种类(XNode node) => node switch
    {
        XComment => "a comment",
        XProcessingInstruction => "a processing instruction",
        XText t => $"text \"{Shorten(t.Value.Trim())}\"",
        _ => node.NodeType.ToString()
    };

    private static string Shorten(string s) => s.Length <= 20 ? s : s.Substring(0, 20) + "…";
}
