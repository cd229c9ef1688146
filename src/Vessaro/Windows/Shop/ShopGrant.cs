using Vessaro.Profile;
using Vessaro.Tables;

namespace Vessaro.Windows;

/// <summary>One content entry of an offer as it was granted (chest entries carry their draw).</summary>
public sealed record ShopGrant(T_Item Item, int Count, List<ExtractGainItem>? Gains);
