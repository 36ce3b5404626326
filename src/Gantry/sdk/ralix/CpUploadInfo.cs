/*
 * Carries role data as public fields without checks or conversion: lists of texts first, then
 * single texts. A field left unset is null, which differs from an empty list or text. Nothing here
 * ties the length or order of one list to another, so the code that fills them must keep any
 * pairing.
 */
namespace Gantry.Sdk.Ralix;

/// <summary>The role information the game uploads; every value is a text, numbers included.</summary>
public class CpUploadInfo
{
    public List<string>? balanceids;
    public List<string>? balancenames;
    public List<string>? balancenums;
    public List<string>? roleids;
    public List<string>? intimacys;
    public List<string>? nexusids;
    public List<string>? nexusnames;
    public List<string>? listids;
    public List<string>? listnames;
    public List<string>? nums;
    public List<string>? coins;
    public List<string>? costs;
    public string? type;
    public string? zoneid;
    public string? zonename;
    public string? roleid;
    public string? rolename;
    public string? professionid;
    public string? profession;
    public string? gender;
    public string? professionroleid;
    public string? professionrolename;
    /// <summary>
    /// Compare levels as parsed numbers: as texts, "9" sorts after "12".
    /// </summary>
    public string? rolelevel;
    public string? power;
    public string? vip;
    public string? balance;
    public string? partyid;
    public string? partyname;
    public string? partyroleid;
    public string? partyrolename;
    public string? friendlist;
    public string? ranking;
    public string? chapter;
    public string? serverId;
    public string? serverName;
}
