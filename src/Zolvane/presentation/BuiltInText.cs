/*
 * Turns a text id and a language number into display text by indexing a fixed in-memory table, row
 * by id and column by language. Format is the path to finished text: it asks Cell for the raw
 * cell, which checks both numbers through IsId and IsLanguage before touching the table, and then
 * places the arguments. The table is private, filled during type initialisation and not written
 * afterwards, so the calls need no set-up and no particular order. Two constants state its
 * dimensions separately from the data, and the range checks rely on those constants, so table and
 * constants must change together.
 */
using System.Globalization;

namespace Zolvane.Presentation;

/// <summary>
/// The built-in texts: messages, prompts, tutorial lines and labels by id (0 to 78) and language number
/// (<see cref="LanguageIndex"/>). Every cell is a composite format whose {0} and {1} take the first and second
/// argument; a cell that shows an argument before or after a phrase simply places the placeholder there.
/// </summary>
public static class BuiltInText
{
    /// <summary>
    /// One more than the highest id: 73 rows written out in full (0 to 72) and 6 built by Same (73
    /// to 78) make 79. The compiler does not tie it to the array. A row added without raising it
    /// leaves the last row unreachable, because IsId rejects 79; raising it without a new row lets
    /// 79 through the check, and the lookup then fails with IndexOutOfRangeException. New rows
    /// belong at the end, since a row's position is its id and an insertion shifts the later texts;
    /// the numbers beside the rows are only labels.
    /// </summary>
    public const int Count = 79;
    /// <summary>
    /// Number of cells in each row. The rows written out list them in the order English, Arabic,
    /// Hindi, Russian, so language 0 picks the first and 3 the last; swapping two cells of a row
    /// shows that text in the wrong language without any error. The rows are separate arrays, so
    /// their lengths are not checked at compile time: raising this to 5 needs a fifth cell in each
    /// row and a fifth element in Same, and a row left at four would throw IndexOutOfRangeException
    /// only when language 4 asks for it.
    /// </summary>
    public const int LanguageCount = 4;

    /// <summary>The texts by id, then by language number.</summary>
    private static readonly string[][] s_Cells =
    [
        [ // 0
            "Gain <color=yellow>{0}</color> Coins",
            "لقد ربحت بنجاح العملات ذهبية {0}",
            "{0} कॅएंस पाएं",
            "Получить {0} монет",
        ],
        [ // 1
            "You Stole {0} Coins from {1}",
            "لقد تسللت بنجاح {0} وفزت بالعملة الذهبية{1}",
            "आपने {0} से {1} कॅएंस चोरी किया हैं",
            "Вы ограбил {0} монет от {1}",
        ],
        [ // 2
            "{0} blocked your attack",
            "فشل هجومك بسبب استخدام {0} للدفاع",
            "{0} ने आपके हामले को रोका है,न",
            "{0}заблокировал вашу атаку.",
        ],
        [ // 3
            "Not enough gems",
            "لا تملك ما يكفي من الجواهر",
            "पर्याप्त जेम्स नहीं हैं",
            "Недостаточно бриллиантов",
        ],
        [ // 4
            "PURCHASE SUCCESSFUL",
            "تم الشراء بنجاح",
            "खरीदारी सफल रही",
            "ПОКУПКА УСПЕШНА",
        ],
        [ // 5
            "Using {0} gems to buy",
            " القادمة لشراء{0}سيتم استخدام الماس ",
            "{0} जेम्स का उपयोग कर खरीदें",
            "Купитьпо {0} бриллиантов",
        ],
        [ // 6
            "Successfully bound with Facebook",
            "تم الربط مع فيسبوك بنجاح",
            "फ़ेसबुक से सफलतापूर्वक जुड़ गए",
            "Аккаунт Facebook успешно привязан",
        ],
        [ // 7
            "There are buildings under construction",
            "هناك مبانٍ قيد الإنشاء",
            "कुछ इमारतें अभी बन रही हैं",
            "Здания ещё строятся",
        ],
        [ // 8
            "The building has reached the maximum level",
            "وصل المبنى إلى أعلى مستوى",
            "इमारत अधिकतम स्तर पर पहुँच गई है",
            "Здание достигло максимального уровня",
        ],
        [ // 9
            "You don't have enough gold coins",
            "ليس لديك ما يكفي من العملات الذهبية",
            "आपके पास पर्याप्त सोने के सिक्के नहीं हैं",
            "Недостаточно золотых монет",
        ],
        [ // 10
            "Building upgrade successful",
            "تمت ترقية المبنى بنجاح",
            "इमारत सफलतापूर्वक अपग्रेड हुई",
            "Здание успешно улучшено",
        ],
        [ // 11
            "Application has been submitted",
            "تم إرسال الطلب",
            "आवेदन भेज दिया गया है",
            "Заявка отправлена",
        ],
        [ // 12
            "Do you want to kick out the player?",
            "هل تريد طرد هذا اللاعب؟",
            "क्या आप इस खिलाड़ी को निकालना चाहते हैं?",
            "Исключить этого игрока?",
        ],
        [ // 13
            "Do you want to quit the team",
            "هل تريد مغادرة الفريق؟",
            "क्या आप टीम छोड़ना चाहते हैं?",
            "Покинуть команду?",
        ],
        [ // 14
            "Do you want to dissolve the team",
            "هل تريد حل الفريق؟",
            "क्या आप टीम भंग करना चाहते हैं?",
            "Распустить команду?",
        ],
        [ // 15
            "Your Team has been dissolved",
            "تم حل فريقك",
            "आपकी टीम भंग कर दी गई है",
            "Ваша команда распущена",
        ],
        [ // 16
            "You have quit the team",
            "لقد غادرت الفريق",
            "आपने टीम छोड़ दी है",
            "Вы покинули команду",
        ],
        [ // 17
            "Operate Successfully",
            "تمت العملية بنجاح",
            "सफलतापूर्वक पूरा हुआ",
            "Успешно выполнено",
        ],
        [ // 18
            "Ask For Lives Successfully",
            "تم طلب الأرواح بنجاح",
            "लाइफ़ का अनुरोध भेज दिया गया",
            "Запрос жизней отправлен",
        ],
        [ // 19
            "Send Successfully",
            "تم الإرسال بنجاح",
            "सफलतापूर्वक भेजा गया",
            "Успешно отправлено",
        ],
        [ // 20
            "Creating the team successful",
            "تم إنشاء الفريق بنجاح",
            "टीम सफलतापूर्वक बनाई गई",
            "Команда успешно создана",
        ],
        [ // 21
            "Nickname entered incorrectly",
            "الاسم المستعار غير صحيح",
            "उपनाम गलत दर्ज किया गया",
            "Никнейм введён неверно",
        ],
        [ // 22
            "More Sailings?",
            "هل تريد المزيد من الإبحار؟",
            "और सेलिंग चाहिए?",
            "Ещё плаваний?",
        ],
        [ // 23
            "More Spins?",
            "هل تريد المزيد من الدورات؟",
            "और स्पिन चाहिए?",
            "Ещё вращений?",
        ],
        [ // 24
            "OUT OF CHALLENGE CHANCES",
            "نفدت فرص التحدي",
            "चुनौती के मौके खत्म हो गए",
            "ПОПЫТКИ ИСПЫТАНИЙ ЗАКОНЧИЛИСЬ",
        ],
        [ // 25
            "The user nickname already exists",
            "هذا الاسم المستعار مستخدم بالفعل",
            "यह उपनाम पहले से मौजूद है",
            "Такой никнейм уже существует",
        ],
        [ // 26
            "Oh, you get the chance to attack, you can attack other players' islands.",
            "رائع، حصلت على فرصة هجوم! يمكنك مهاجمة جزر اللاعبين الآخرين.",
            "वाह, आपको हमला करने का मौका मिला! आप दूसरे खिलाड़ियों के द्वीपों पर हमला कर सकते हैं।",
            "О, у вас есть шанс атаковать! Вы можете нападать на острова других игроков.",
        ],
        [ // 27
            "This is your target. Use your attack chance to attack the island!",
            "هذا هو هدفك. استخدم فرصة الهجوم لمهاجمة الجزيرة!",
            "यह आपका लक्ष्य है। द्वीप पर हमला करने के लिए अपना हमले का मौका इस्तेमाल करें!",
            "Это ваша цель. Используйте атаку, чтобы напасть на остров!",
        ],
        [ // 28
            "Shield can defend against attacks from other players.",
            "الدرع يحميك من هجمات اللاعبين الآخرين.",
            "ढाल दूसरे खिलाड़ियों के हमलों से बचाती है।",
            "Щит защищает от атак других игроков.",
        ],
        [ // 29
            "Oh, you got a chance to sneak in other's island!",
            "رائع، حصلت على فرصة للتسلل إلى جزيرة لاعب آخر!",
            "वाह, आपको दूसरे के द्वीप में घुसने का मौका मिला!",
            "О, у вас есть шанс пробраться на чужой остров!",
        ],
        [ // 30
            "You need to achieve the goal of checkpoints before moving to zero.",
            "عليك تحقيق هدف المرحلة قبل أن تنفد حركاتك.",
            "चालें खत्म होने से पहले आपको स्तर का लक्ष्य पूरा करना होगा।",
            "Выполните цель уровня, пока не закончились ходы.",
        ],
        [ // 31
            "Click on two or more squares of the same color to remove them.",
            "انقر على مربعين أو أكثر من اللون نفسه لإزالتها.",
            "एक ही रंग के दो या अधिक खानों पर टैप करके उन्हें हटाएँ।",
            "Нажмите на две или больше клеток одного цвета, чтобы убрать их.",
        ],
        [ // 32
            "You can use them to achieve your goals quicker and easier.",
            "يمكنك استخدامها لتحقيق أهدافك بشكل أسرع وأسهل.",
            "इनसे आप अपने लक्ष्य जल्दी और आसानी से पूरे कर सकते हैं।",
            "С ними вы достигнете целей быстрее и проще.",
        ],
        [ // 33
            "Click on it and try it out.",
            "انقر عليه وجرّبه.",
            "इस पर टैप करके आज़माएँ।",
            "Нажмите и попробуйте.",
        ],
        [ // 34
            "Two props will produce stronger effects.",
            "دمج أداتين يعطي تأثيرًا أقوى.",
            "दो प्रॉप्स मिलकर ज़्यादा ताकतवर असर करते हैं।",
            "Два бонуса вместе дают более сильный эффект.",
        ],
        [ // 35
            "You can click on any square and use the hammer to knock them out.",
            "انقر على أي مربع واستخدم المطرقة لتحطيمه.",
            "किसी भी खाने पर टैप करें और हथौड़े से उसे तोड़ें।",
            "Нажмите на любую клетку и разбейте её молотом.",
        ],
        [ // 36
            "You can click on any line and use Shark Rockets to eliminate them.",
            "انقر على أي صف واستخدم صواريخ القرش لإزالته.",
            "किसी भी पंक्ति पर टैप करें और शार्क रॉकेट से उसे साफ़ करें।",
            "Нажмите на любой ряд и уберите его ракетами-акулами.",
        ],
        [ // 37
            "You can click on any column and use weights to eliminate them.",
            "انقر على أي عمود واستخدم الأثقال لإزالته.",
            "किसी भी कॉलम पर टैप करें और वज़न से उसे साफ़ करें।",
            "Нажмите на любой столбец и уберите его гирями.",
        ],
        [ // 38
            "You can click anywhere and rearrange the squares with dice.",
            "انقر في أي مكان وأعد ترتيب المربعات بالنرد.",
            "कहीं भी टैप करें और पासे से खानों को फिर से सजाएँ।",
            "Нажмите в любом месте и перемешайте клетки кубиком.",
        ],
        [ // 39
            "If you need help you can slide up into the store to find some useful props.",
            "إذا احتجت إلى مساعدة، اسحب للأعلى إلى المتجر لتجد أدوات مفيدة.",
            "मदद चाहिए तो ऊपर स्लाइड करके स्टोर में उपयोगी प्रॉप्स खोजें।",
            "Нужна помощь? Проведите вверх и найдите полезные бонусы в магазине.",
        ],
        [ // 40
            "You are kicked out by your team.",
            "لقد طُردت من فريقك.",
            "आपको आपकी टीम से निकाल दिया गया है।",
            "Вас исключили из команды.",
        ],
        [ // 41
            "The team approved your application.",
            "وافق الفريق على طلبك.",
            "टीम ने आपका आवेदन स्वीकार कर लिया।",
            "Команда одобрила вашу заявку.",
        ],
        [ // 42
            "{0} create the team.",
            "{0} أنشأ الفريق.",
            "{0} ने टीम बनाई।",
            "{0} создаёт команду.",
        ],
        [ // 43
            "{0} join the team.",
            "{0} انضم إلى الفريق.",
            "{0} टीम में शामिल हुए।",
            "{0} вступает в команду.",
        ],
        [ // 44
            "{0} quit the team.",
            "{0} غادر الفريق.",
            "{0} ने टीम छोड़ दी।",
            "{0} покидает команду.",
        ],
        [ // 45
            "{0} is kicked out.",
            "{0} طُرد من الفريق.",
            "{0} को टीम से निकाल दिया गया।",
            "{0} исключён из команды.",
        ],
        [ // 46
            "{0}Coming soon",
            "{0}قريبًا",
            "{0}जल्द आ रहा है",
            "{0}Скоро",
        ],
        [ // 47
            "{0}Purchase failed",
            "{0}فشل الشراء",
            "{0}खरीदारी विफल रही",
            "{0}Покупка не удалась",
        ],
        [ // 48
            "{0}Level Up failed",
            "{0}فشلت الترقية",
            "{0}अपग्रेड विफल रहा",
            "{0}Улучшение не удалось",
        ],
        [ // 49
            "{0}The team has reached its maximum capacity",
            "{0}وصل الفريق إلى الحد الأقصى من الأعضاء",
            "{0}टीम पूरी भर चुकी है",
            "{0}В команде нет свободных мест",
        ],
        [ // 50
            "{0}Team nicknames already exist",
            "{0}اسم الفريق مستخدم بالفعل",
            "{0}यह टीम नाम पहले से मौजूद है",
            "{0}Такое название команды уже существует",
        ],
        [ // 51
            "{0}Help Failed",
            "{0}فشلت المساعدة",
            "{0}मदद विफल रही",
            "{0}Помощь не удалась",
        ],
        [ // 52
            "{0}Team information error",
            "{0}خطأ في معلومات الفريق",
            "{0}टीम की जानकारी में त्रुटि",
            "{0}Ошибка данных команды",
        ],
        [ // 53
            "{0}Pray Failed",
            "{0}فشل طلب الأمنية",
            "{0}मन्नत विफल रही",
            "{0}Желание не удалось",
        ],
        [ // 54
            "{0}Apply Failed",
            "{0}فشل تقديم الطلب",
            "{0}आवेदन विफल रहा",
            "{0}Заявка не отправлена",
        ],
        [ // 55
            "Exchange Successful",
            "تم التبادل بنجاح",
            "अदला-बदली सफल रही",
            "Обмен выполнен",
        ],
        [ // 56
            "Exchange Failed",
            "فشل التبادل",
            "अदला-बदली विफल रही",
            "Обмен не удался",
        ],
        [ // 57
            "Can only be eliminated when there is a block in it.",
            "لا يمكن إزالته إلا عندما يكون بداخله مربع.",
            "इसे तभी हटाया जा सकता है जब इसमें कोई ब्लॉक हो।",
            "Убрать можно, только когда внутри есть блок.",
        ],
        [ // 58
            "Make a match once around and you can eliminate it. ",
            "قم بمطابقة واحدة بجانبه لإزالته.",
            "इसके पास एक बार मैच बनाएँ और इसे हटा दें।",
            "Соберите рядом одну группу, чтобы убрать это.",
        ],
        [ // 59
            "Make matches twice around and you can eliminate it. ",
            "قم بمطابقتين بجانبه لإزالته.",
            "इसके पास दो बार मैच बनाएँ और इसे हटा दें।",
            "Соберите рядом две группы, чтобы убрать это.",
        ],
        [ // 60
            "Each match you make around it will bring you a cup of wine",
            "كل مطابقة بجانبه تملأ لك كأسًا",
            "इसके पास हर मैच से आपका एक प्याला भरेगा",
            "Каждая группа рядом наполняет вам кубок",
        ],
        [ // 61
            "Make a match of blocks with the same color as it to eliminate.",
            "طابق مربعات من لونه نفسه لإزالته.",
            "इसे हटाने के लिए इसी के रंग के ब्लॉकों का मैच बनाएँ।",
            "Соберите рядом блоки того же цвета, чтобы убрать это.",
        ],
        [ // 62
            "Only when it falls to the bottom of the map can it be obtained.",
            "لا يمكن الحصول عليه إلا عندما يصل إلى أسفل الخريطة.",
            "यह नक्शे के सबसे नीचे गिरने पर ही मिलता है।",
            "Можно получить, только когда это упадёт на дно поля.",
        ],
        [ // 63
            "Mission Failed",
            "فشلت المهمة",
            "मिशन विफल",
            "Задание провалено",
        ],
        [ // 64
            "Revenge failed",
            "فشل الانتقام",
            "बदला विफल",
            "Месть не удалась",
        ],
        [ // 65
            "Challenge Failed",
            "فشل التحدي",
            "चुनौती विफल",
            "Испытание провалено",
        ],
        [ // 66
            "Share successfully, and the prize has been sent to you.",
            "تمت المشاركة بنجاح، وأُرسلت الجائزة إليك.",
            "सफलतापूर्वक शेयर किया, इनाम आपको भेज दिया गया है।",
            "Вы поделились! Награда уже отправлена вам.",
        ],
        [ // 67
            "I‘ve just completed an island! Think you are better than me? Play now!",
            "لقد أكملت جزيرة للتو! هل تظن أنك أفضل مني؟ العب الآن!",
            "मैंने अभी एक द्वीप पूरा किया! सोचते हो मुझसे बेहतर हो? अभी खेलो!",
            "Я только что построил остров! Думаешь, ты лучше меня? Играй сейчас!",
        ],
        [ // 68
            "Click the link and send me 1 sailing chance!",
            "انقر على الرابط وأرسل لي فرصة إبحار واحدة!",
            "लिंक पर क्लिक करो और मुझे 1 सेलिंग का मौका भेजो!",
            "Нажми на ссылку и отправь мне 1 плавание!",
        ],
        [ // 69
            "Click the link and send me 5 spins!",
            "انقر على الرابط وأرسل لي 5 دورات!",
            "लिंक पर क्लिक करो और मुझे 5 स्पिन भेजो!",
            "Нажми на ссылку и отправь мне 5 вращений!",
        ],
        [ // 70
            "Or you can hold this button for a while to get rewards continuously.",
            "أو اضغط مطولًا على هذا الزر لتحصل على المكافآت باستمرار.",
            "या लगातार इनाम पाने के लिए इस बटन को कुछ देर दबाए रखें।",
            "Или удерживайте эту кнопку, чтобы получать награды непрерывно.",
        ],
        [ // 71
            "You can choose multiples to get more rewards, but the cost of spins will also increase.",
            "يمكنك اختيار المضاعف لتحصل على مكافآت أكبر، لكن تكلفة الدورات ستزيد أيضًا.",
            "ज़्यादा इनाम के लिए गुणक चुनें, लेकिन स्पिन की लागत भी बढ़ेगी।",
            "Выберите множитель, чтобы получить больше наград, но и стоимость вращений вырастет.",
        ],
        [ // 72
            "Congratulations!",
            "تهانينا!",
            "बधाई हो!",
            "Поздравляем!",
        ],
        Same("Great！You Got a beautiful house"), // 73
        Same("Oh!You are very lucky! Attack other players’ islands to gain coins!"), // 74
        Same("Video will be ready in a second"), // 75
        Same("Thanks for your feedback!"), // 76
        Same("The Facebook account has been bound"), // 77
        Same(""), // 78
    ];

    /// <summary>
    /// Compares with Count and does not look at the table. The lower bound is inclusive and the
    /// upper one exclusive because ids start at zero: 0 and 78 pass, -1 and 79 do not. Cell throws
    /// on an id that fails here, so a caller holding a number from elsewhere can ask first and
    /// choose its own fallback instead of catching an exception. A pass says only that the row
    /// exists; how many arguments the text takes still depends on the row, as with 0 (one), 1 (two)
    /// and 3 (none).
    /// </summary>
    public static bool IsId(int id) => id >= 0 && id < Count;

    /// <summary>
    /// Half-open test for the column: 0 to 3 pass, -1 and 4 fail. Neither this method nor Cell
    /// falls back to a default language, so a number outside the range must be mapped to one of the
    /// four by the caller before it asks for text. The answer does not depend on the id, since each
    /// row has the same number of cells. Rows with one wording for all languages get no exemption:
    /// Cell(75, 4) throws although columns 0 to 3 of row 75 hold the same text.
    /// </summary>
    public static bool IsLanguage(int language) => language >= 0 && language < LanguageCount;

    /// <summary>The cell of <paramref name="id"/> in <paramref name="language"/>, unformatted; both must be in range.</summary>
    public static string Cell(int id, int language)
    {
        // The id is tested before the language, so when both are wrong, as in Cell(79, 4), the
        // exception names id. Throwing here rather than letting the array lookup fail gives the
        // caller the parameter name and the offending value; the bare lookup would raise
        // IndexOutOfRangeException with neither. Format adds no test of its own and catches
        // nothing, so it throws the same exception for the same numbers, before any argument is
        // placed.
        if (!IsId(id)) throw new ArgumentOutOfRangeException(nameof(id), id, "No built-in text with this id");
        // A separate test is needed because a good id says nothing about the second index: Cell(3,
        // 4) gets past the id test and stops here, with language as the parameter name and 4 as
        // the value. It compares with LanguageCount and not with the length of the row found, so a
        // row that was given too few cells would pass here and fail only at the lookup below. Both
        // tests must stay ahead of that lookup, or the more telling exception is lost.
        if (!IsLanguage(language)) throw new ArgumentOutOfRangeException(nameof(language), language, "No such language");
        // The placeholders are still in the returned string: Cell(46, 0) gives "{0}Coming soon",
        // whereas Format(46, 0, null, null) gives "Coming soon" because a null argument becomes
        // empty text. Showing the result directly suits only rows without placeholders. Format
        // passes this string to string.Format, so a cell that needs a literal brace must double
        // it, and a placeholder above {1} would throw FormatException, as only two arguments are
        // supplied. An argument the cell does not mention is ignored, and braces inside an
        // argument are copied as they are, because only the cell is parsed.
        return s_Cells[id][language];
    }

    /// <summary>The text of <paramref name="id"/> in <paramref name="language"/> with the arguments placed; a null argument counts as empty.</summary>
    public static string Format(int id, int language, string? arg0, string? arg1) =>
        string.Format(CultureInfo.InvariantCulture, Cell(id, language), arg0 ?? "", arg1 ?? "");

    /// <summary>
    /// Repeating the text in each column spares Cell a special case: Cell(75, 0) and Cell(75, 3) go
    /// through the same lookup and return the same string. The elements are written out by hand and
    /// their number must equal LanguageCount; a shorter array would pass IsLanguage and then fail
    /// in Cell. To translate such a text, replace its call in the table with a four-cell row at the
    /// same position, which keeps the id. The text is a composite format like any other cell, so
    /// the same brace rules hold for it.
    /// </summary>
    private static string[] Same(string text) => [text, text, text, text];
}
